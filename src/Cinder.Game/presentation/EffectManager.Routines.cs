using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Foundation;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

// The routines that retire every effect on its own: removed when made for one play, hidden when
// it belongs to a pool. They run on the manager's object and count the engine's scaled frame time.
public sealed partial class EffectManager
{
    private static bool Alive(SceneObject? o) => o != null && !o.IsDestroyed;

    // A wait only carries its length, so one per length serves every effect (effects retire by the dozen a second).
    private static readonly Dictionary<float, WaitSeconds> Waits = new();

    private static WaitSeconds Wait(float seconds)
    {
        if (Waits.TryGetValue(seconds, out var w)) return w;
        w = new WaitSeconds(seconds);
        if (Waits.Count < 64) Waits[seconds] = w;
        return w;
    }

    private static IEnumerator DamageText(SceneObject o, float time)
    {
        yield return Wait(time);
        if (Alive(o)) SceneObject.Destroy(o);
    }

    private static IEnumerator CriticalText(SceneObject o, float time) => DamageText(o, time);

    /// <summary>
    /// Waits, then hides a pooled copy. Numbers and hits retire by the dozen a second, so the steps
    /// come from a small store of the manager's own instead of a new iterator each; a wait that
    /// ends goes back to it (one stopped part-way is dropped).
    /// </summary>
    private IEnumerator ReuseDamageText(SceneObject o, float time)
    {
        var hide = _spareHides.Count > 0 ? _spareHides.Pop() : new HideSteps(this);
        hide.Begin(o, time);
        return hide;
    }

    private readonly Stack<HideSteps> _spareHides = new();

    /// <summary>The hide's steps as an iterator would take them: the wait, then the hide.</summary>
    private sealed class HideSteps(EffectManager owner) : RoutineSteps
    {
        private SceneObject? _o;
        private WaitSeconds? _wait;
        private int _phase; // 0 not begun, 1 waiting, 2 done

        public void Begin(SceneObject o, float time)
        {
            _o = o;
            _wait = Wait(time);
            _phase = 0;
        }

        public override object? Current => _phase == 1 ? _wait : null;

        public override bool MoveNext()
        {
            switch (_phase)
            {
                case 0:
                    _phase = 1;
                    return true;
                case 1:
                    var o = _o;
                    _phase = 2;
                    _o = null;
                    _wait = null;
                    if (Alive(o)) o!.SetActive(false);
                    owner._spareHides.Push(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    /// <summary>
    /// Keeps the object over the target (raised by <paramref name="Y"/> world units, in design units)
    /// for a time, then hides it. The target's position is taken into the object's own layer, as the
    /// battle's actors and the effect layer have different parents.
    /// </summary>
    private static IEnumerator ObjectFollow2(SceneObject o, Transform target, float time, float Y) => FollowTarget(o, target, time, Y, false);

    /// <summary>As <see cref="ObjectFollow2"/> with world positions.</summary>
    private static IEnumerator ObjectFollow4(SceneObject o, Transform target, float time, float Y) => FollowTarget(o, target, time, Y, false);

    /// <summary>As <see cref="ObjectFollow2"/>, removing the object at the end.</summary>
    private static IEnumerator ObjectFollow(SceneObject o, Transform target, float time, float Y) => FollowTarget(o, target, time, Y, true);

    /// <summary>The follow of the three above; at the end the object is hidden, or removed when <paramref name="remove"/>.</summary>
    private static IEnumerator FollowTarget(SceneObject o, Transform target, float time, float Y, bool remove)
    {
        float elapsed = 0;
        while (elapsed < time)
        {
            if (Alive(o) && Alive(target.SceneObject)) o.Transform.LocalPosition = Util.instance.LocalOver(o.Transform.Parent, target.Position, new Vector2(0, Y));
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (!Alive(o)) yield break;
        if (remove) SceneObject.Destroy(o);
        else o.SetActive(false);
    }

    private static IEnumerator ObjectFollow3(SceneObject o, float time)
    {
        float elapsed = 0;
        while (elapsed < time)
        {
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (Alive(o)) o.SetActive(false);
    }

    /// <summary>Waits, then fades the object's sprites out over a second of game time and removes it.</summary>
    private static IEnumerator FadeOutFinish(SceneObject o, float time)
    {
        yield return Wait(time);
        float fade = 0;
        while (fade < 1 && Alive(o))
        {
            fade += Time.DeltaTime;
            foreach (var r in o.GetComponentsInChildren<Cinder.Engine.Effects.SpriteRenderer>(true)) r.Color = new Color(1, 1, 1, 1 - fade);
            yield return null;
        }
        if (Alive(o)) SceneObject.Destroy(o);
    }

    /// <summary>The throw arc: right by GapX over the time, lifted by a sine arch, removed at the end.</summary>
    private static IEnumerator HandGrenadeFollow(SceneObject o, SceneObject mover, float time, Vector3 start)
    {
        float p = 0, elapsed = 0;
        float w = DataManager.instance.ScreenSize.X is > 0 and var sx ? sx : Util.resolutionWidth;
        float gapX = 720f * 350f / w;
        while (p < 1)
        {
            elapsed += Time.DeltaTime;
            p = elapsed / time;
            float lift = 4 * (p > 1 ? 60 : 60 * p) * MathF.Sin(p * MathF.PI);
            if (Alive(o) && Alive(mover)) mover.Transform.LocalPosition = new Vector3(start.X + gapX * p, start.Y + lift, start.Z);
            yield return null;
        }
        if (Alive(mover)) mover.Transform.LocalPosition = new Vector3(start.X + gapX, start.Y, start.Z);
        if (Alive(o)) SceneObject.Destroy(o);
    }
}
