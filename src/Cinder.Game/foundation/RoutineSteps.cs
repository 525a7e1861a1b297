using System.Collections;

namespace Cinder.Game.Foundation;

/// <summary>
/// A routine written out by hand as a step object, so that a pool can hand it out again instead of
/// a new iterator each time: <see cref="MoveNext"/> takes one step as an iterator would, and, like an
/// iterator, it cannot be rewound (a pool sets it up afresh instead).
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>What the current step waits on (null: the next frame).</summary>
    public virtual object? Current => null;

    public void Reset() => throw new NotSupportedException();

    public abstract bool MoveNext();
}
