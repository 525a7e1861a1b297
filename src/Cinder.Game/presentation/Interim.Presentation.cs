// Stand-ins for neighbours the popups call before those neighbours exist in this tree: the sound
// service (only the back-button sound the popups play), the game-server manager's count of direct
// requests in flight, and the text-key label the toast writes into. Each keeps the name and the
// members its callers use, so that the full classes replace this file without touching the callers.
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQ.Patten;

namespace TQSound
{
    /// <summary>Sound identifiers (the members the presentation plays).</summary>
    public enum eSound
    {
        None = -1,
        BackButon = 15,
        Max = 34,
    }

    /// <summary>The sound service; this stand-in plays nothing and counts what it was asked.</summary>
    public sealed class SoundManager : Component
    {
        private static SoundManager? _instance;

        static SoundManager() => EngineCore.ResetHooks += () => _instance = null;

        public static SoundManager instance => PersistentInstance.Get(ref _instance, "SoundManager");

        /// <summary>Sounds asked for, in order (read by tests).</summary>
        public readonly List<eSound> Played = new();

        public void SoundPlay(eSound sound) => Played.Add(sound);
    }
}

namespace TQNetwork
{
    /// <summary>The game-server manager; this stand-in only keeps the count of direct requests in flight.</summary>
    public sealed class NetworkManager : Component
    {
        private static NetworkManager? _instance;

        static NetworkManager() => EngineCore.ResetHooks += () => _instance = null;

        public static NetworkManager instance => PersistentInstance.Get(ref _instance, "NetworkManager");

        /// <summary>Direct requests in flight: raised when one starts, lowered when it ends.</summary>
        public int NetworkCount;
    }
}

/// <summary>A label with a text key; this stand-in offers what the toast uses (a literal text and the label).</summary>
public sealed class TQLabel : Component
{
    private UILabel? mLabel;
    private DefineEnum.TQCountryCode mCountryCode = DefineEnum.TQCountryCode.None;

    /// <summary>Set once code has written a text.</summary>
    public bool setFlag;

    protected override void OnCreate() => mLabel = GetComponent<UILabel>() ?? SceneObject.AddComponent<UILabel>();

    public string text
    {
        get => GetUILabel().Text;
        set => GetUILabel().Text = value;
    }

    /// <summary>Sets a literal text (no key lookup) and applies the language font once.</summary>
    public void ForceText(string value)
    {
        var label = GetUILabel();
        var code = DataManager.instance.m_eCountryCode;
        if (mCountryCode != code)
        {
            TQTextLanguage.TextManager.instance.SetFont(label);
            mCountryCode = code;
        }
        label.Text = value;
        setFlag = true;
    }

    public UILabel GetUILabel() => mLabel ??= GetComponent<UILabel>() ?? SceneObject.AddComponent<UILabel>();
}
