using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;

namespace Cinder.Game.Foundation;

/// <summary>Real-time tweens, delayed callbacks and motion formulas (all on real time since start-up).</summary>
public sealed partial class Util
{
    public delegate void CompleteDelegate();

    public delegate void WaitCompleteDelegate();

    /// <summary>The one completion callback of every tween; the first tween to end fires and clears it.</summary>
    public event CompleteDelegate? Complete;

    public const int WaitDelegateCount = 100;

    /// <summary>
    /// The delegate last stored in each slot. Each wait keeps its own delegate as well, so a wait whose
    /// slot has been taken over (more than 100 outstanding) still calls its own.
    /// </summary>
    public readonly WaitCompleteDelegate?[] WaitComplete = new WaitCompleteDelegate?[WaitDelegateCount];

    /// <summary>The slot the next <see cref="WaitAfterCallback"/> takes.</summary>
    public int WaitDelegateTicketNumber;

    private static float Now => Time.RealtimeSinceStartup;

    /// <summary>Moves the local position from start to end in <paramref name="mTime"/> real seconds; z is 0 until the end.</summary>
    public IEnumerator MoveToPosition(Transform MoveObject, Vector3 startPosition, Vector3 endPosition, float mTime) =>
        Tween(mTime, f =>
        {
            if (Exists(MoveObject)) MoveObject.LocalPosition = new Vector3(Lerp(startPosition.X, endPosition.X, f), Lerp(startPosition.Y, endPosition.Y, f), 0f);
        }, () =>
        {
            if (Exists(MoveObject)) MoveObject.LocalPosition = endPosition;
        });

    /// <summary>As <see cref="MoveToPosition"/>, keeping the start z while it moves.</summary>
    public IEnumerator MoveToPositionZ(Transform MoveObject, Vector3 startPosition, Vector3 endPosition, float mTime) =>
        Tween(mTime, f =>
        {
            if (Exists(MoveObject)) MoveObject.LocalPosition = new Vector3(Lerp(startPosition.X, endPosition.X, f), Lerp(startPosition.Y, endPosition.Y, f), startPosition.Z);
        }, () =>
        {
            if (Exists(MoveObject)) MoveObject.LocalPosition = endPosition;
        });

    /// <summary>Moves the local scale's x and y from start to end (z scale 0).</summary>
    public IEnumerator ScaleToScale(Transform MoveObject, Vector2 startScale, Vector2 endScale, float mTime) =>
        Tween(mTime, f =>
        {
            if (Exists(MoveObject)) MoveObject.LocalScale = new Vector3(Lerp(startScale.X, endScale.X, f), Lerp(startScale.Y, endScale.Y, f), 0f);
        }, () =>
        {
            if (Exists(MoveObject)) MoveObject.LocalScale = new Vector3(endScale.X, endScale.Y, 0f);
        });

    private static bool Exists(Transform? t) => t != null && !t.SceneObject.IsDestroyed;

    // start - (start - end) * f, as the moves have always computed it.
    private static float Lerp(float a, float b, float f) => a - (a - b) * f;

    /// <summary>
    /// Steps a linear tween once per frame on real time: <paramref name="apply"/> with the fraction
    /// until it reaches 1, then <paramref name="finish"/> and the shared <see cref="Complete"/>.
    /// A duration of 0 or less ends on the first step.
    /// </summary>
    private IEnumerator Tween(float mTime, Action<float> apply, Action finish)
    {
        float start = Now;
        while (true)
        {
            float fraction = mTime > 0 ? (Now - start) / mTime : 1f;
            if (fraction >= 1f)
            {
                finish();
                var done = Complete;
                if (done != null)
                {
                    Complete = null;
                    done();
                }
                yield break;
            }
            apply(fraction);
            yield return null;
        }
    }

    /// <summary>
    /// Calls <paramref name="del"/> once, <paramref name="waitTime"/> real seconds from now (at once
    /// for 0 or less). The wait runs on this persistent object, so it outlives the caller's view.
    /// </summary>
    public void WaitAfterCallback(float waitTime, WaitCompleteDelegate? del)
    {
        if (WaitDelegateTicketNumber >= WaitDelegateCount) WaitDelegateTicketNumber = 0;
        int ticket = WaitDelegateTicketNumber;
        WaitComplete[ticket] = del;
        StartRoutine(WaitRoutine(waitTime, ticket, del));
        WaitDelegateTicketNumber++;
    }

    private IEnumerator WaitRoutine(float waitTime, int ticket, WaitCompleteDelegate? del)
    {
        float start = Now;
        while (waitTime > Now - start) yield return null;
        if (ReferenceEquals(WaitComplete[ticket], del)) WaitComplete[ticket] = null;
        del?.Invoke();
    }

    /// <summary>(UTC now - start) in seconds over <paramref name="endTime"/>.</summary>
    public static double GetTimePercent(DateTime startTime, double endTime) => (Time.UtcNow - startTime).TotalSeconds / endTime;

    /// <summary>(real time since start-up - start) over <paramref name="endTime"/>.</summary>
    public static double GetTimePercent(float startTime, double endTime) => (Now - startTime) / endTime;

    /// <summary>The per-frame factor of an ease that grows by <paramref name="Gap"/> over <paramref name="Time"/> seconds at 60 frames a second.</summary>
    public static float getAccelRate(float Gap, float Time) => MathF.Pow(Gap, 1f / (Time * 60f));

    /// <summary>A bob of amplitude <paramref name="fHeightRandSeed"/> advancing <paramref name="fHeightDegree"/> degrees per <paramref name="CycleTime"/> seconds.</summary>
    public static float GetSin(float fHeightDegree, float fStartTime, float fHeightRandSeed, float CycleTime) =>
        MathF.Sin((Now - fStartTime) / CycleTime * fHeightDegree * (MathF.PI / 180f)) * fHeightRandSeed;
}
