using Cinder.Game.State;
namespace TQModel
{
    /// <summary>An ordered list of pairs searched by either member; the first match in adding order wins.</summary>
    public sealed class PairSet<T1, T2>
    {
        private readonly List<DefineStruct.TQTuple<T1, T2>> m_list = new();

        public int size => m_list.Count;

        public DefineStruct.TQTuple<T1, T2> Get(int idx) => m_list[idx];

        /// <summary>Appends the pair; pairs already there are neither tested nor replaced.</summary>
        public void Add(T1 first, T2 second) => m_list.Add(new DefineStruct.TQTuple<T1, T2>(first, second));

        /// <summary>A new set with the same pairs in the same order (the members are shared).</summary>
        public PairSet<T1, T2> Clone()
        {
            var copy = new PairSet<T1, T2>();
            copy.m_list.AddRange(m_list);
            return copy;
        }

        /// <summary>The second member of the first pair whose first member equals <paramref name="key"/>; throws when none does.</summary>
        public T2 Find(T1 key)
        {
            int i = IndexOf(key, static p => p.first);
            return i >= 0 ? m_list[i].second : throw new KeyNotFoundException(key?.ToString());
        }

        /// <summary>The first member of the first pair whose second member equals <paramref name="key"/>; throws when none does.</summary>
        public T1 Find(T2 key)
        {
            int i = IndexOf(key, static p => p.second);
            return i >= 0 ? m_list[i].first : throw new KeyNotFoundException(key?.ToString());
        }

        public bool Contains(T1 key) => IndexOf(key, static p => p.first) >= 0;

        public bool Contains(T2 key) => IndexOf(key, static p => p.second) >= 0;

        private int IndexOf<TKey>(TKey key, Func<DefineStruct.TQTuple<T1, T2>, TKey> member)
        {
            for (int i = 0; i < m_list.Count; i++)
                if (EqualityComparer<TKey>.Default.Equals(member(m_list[i]), key)) return i;
            return -1;
        }
    }

    /// <summary>Runs a step again at once when it throws, up to five attempts in all.</summary>
    public static class TrySafe
    {
        public const int Attempts = 5;

        /// <summary>True when an attempt completed; false after five failures (the errors are swallowed).</summary>
        public static bool Try(Action task)
        {
            for (int attempt = 1; attempt <= Attempts; attempt++)
            {
                try
                {
                    task();
                    return true;
                }
                catch (Exception)
                {
                    // Swallowed: the caller learns only the outcome.
                }
            }
            return false;
        }
    }
}

namespace Cinder.Game.State
{
/// <summary>Shared record types of the game.</summary>
public static partial class DefineStruct
{
    /// <summary>The pair a <see cref="TQModel.PairSet{T1,T2}"/> holds; copied by value.</summary>
    public struct TQTuple<T1, T2>
    {
        public T1 first;
        public T2 second;

        public TQTuple(T1 First, T2 Second)
        {
            first = First;
            second = Second;
        }
    }

    /// <summary>Characters of a text by width class: <see cref="KR"/> takes more than one byte, <see cref="OTHER"/> one.</summary>
    public struct LangaugeCount
    {
        public int KR;
        public int OTHER;
    }

    /// <summary>A pair of the same shape as <see cref="TQTuple{T1,T2}"/>.</summary>
    public struct Tuple<T1, T2>
    {
        public T1 first;
        public T2 second;

        public Tuple(T1 First, T2 Second)
        {
            first = First;
            second = Second;
        }
    }
}

/// <summary>A goods record: the amount held, gained and used, each a masked 64-bit counter.</summary>
public sealed class TQGoods
{
    private readonly TQModel.SecValueInt64 sNowGoods = new(5f);
    private readonly TQModel.SecValueInt64 sGetGoods = new(5f);
    private readonly TQModel.SecValueInt64 sUsedGoods = new(5f);

    public TQGoods()
    {
        sNowGoods.Value = 0;
        sGetGoods.Value = 0;
        sUsedGoods.Value = 0;
    }

    public long Value { get => sNowGoods.Value; set => sNowGoods.Value = value; }
    public long Get { get => sGetGoods.Value; set => sGetGoods.Value = value; }
    public long Used { get => sUsedGoods.Value; set => sUsedGoods.Value = value; }

    public void Reset()
    {
        sNowGoods.Value = 0;
        sGetGoods.Value = 0;
        sUsedGoods.Value = 0;
    }
}
}
