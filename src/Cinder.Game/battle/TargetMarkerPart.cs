using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;
using Cinder.Game.Presentation;

namespace Cinder.Game.Battle;

/// <summary>What the target marker reads of the battle: whether a monster stands on the screen.</summary>
public interface ITargetMarkerHost
{
    bool ScreenInMonster { get; }
}

/// <summary>
/// The target marker over the monster the next shot aims at: it fades in when a monster comes on
/// the screen, follows the nearest one (gliding to a new one in 0.15 s of game time) and fades out
/// when none is left. The view steps it from its after-frame loop.
/// </summary>
public sealed class TargetMarkerPart : Component
{
    private ITargetMarkerHost View = null!;

    private static DataManager DM => DataManager.instance;

    public UISprite? SpotPointRenderer;
    public Transform? SpotPointTrans;
    public DefineEnum.SpotPointState eSpotPointState = DefineEnum.SpotPointState.None;
    public float fSpotOnTime, fSpotOnPercent;
    public bool bSpotPointMovingFlag;

    /// <summary>Makes the marker on the battle layer, as a part on <paramref name="host"/>.</summary>
    public static TargetMarkerPart Build(SceneObject host, ViewStyle kit, Transform layer, ITargetMarkerHost view)
    {
        var part = host.AddComponent<TargetMarkerPart>();
        part.View = view;
        part.SpotPointRenderer = UIBuild.ViewSprite(kit, "SpotPoint", layer, new Vector3(10, 10.1f, 0), 32, 30, "marker", null, 30);
        part.SpotPointTrans = part.SpotPointRenderer.Transform;
        part.SpotPointRenderer.Color = new Color(1, 1, 1, 0);
        return part;
    }

    /// <summary>The marker's fight is over: it goes, fully transparent, until a wave starts it again.</summary>
    public void End()
    {
        eSpotPointState = DefineEnum.SpotPointState.End;
        if (SpotPointRenderer != null) SpotPointRenderer.Color = new Color(1, 1, 1, 0);
    }

    public void SpotPointProcess()
    {
        if (SpotPointRenderer == null) return;
        if (DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY)
        {
            SpotPointRenderer.Color = new Color(1, 1, 1, 0);
            return;
        }
        switch (eSpotPointState)
        {
            case DefineEnum.SpotPointState.None:
                if (View.ScreenInMonster) eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.Start;
                break;
            case DefineEnum.SpotPointState.Start:
                DM.mSpotPointMoveFlag = true;
                fSpotOnTime += Time.DeltaTime;
                fSpotOnPercent = fSpotOnTime / 0.15f;
                SpotPointRenderer.Color = new Color(1, 1, 1, MathF.Min(1f, fSpotOnPercent));
                if (View.ScreenInMonster) PlaceSpotOnTarget();
                if (fSpotOnPercent >= 1f)
                {
                    SpotPointRenderer.Color = new Color(1, 1, 1, 1);
                    eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.Ing;
                    fSpotOnTime = fSpotOnPercent = 0;
                }
                break;
            case DefineEnum.SpotPointState.Ing:
                if (!DM.mSpotPointMoveFlag)
                {
                    if (!bSpotPointMovingFlag)
                    {
                        bSpotPointMovingFlag = true;
                        StartRoutine(SpotMovingCo());
                    }
                }
                else if (View.ScreenInMonster) PlaceSpotOnTarget();
                else eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.End;
                break;
            case DefineEnum.SpotPointState.End:
                fSpotOnTime += Time.DeltaTime;
                fSpotOnPercent = fSpotOnTime / 0.15f;
                SpotPointRenderer.Color = new Color(1, 1, 1, MathF.Max(0f, 1f - fSpotOnPercent));
                if (fSpotOnPercent >= 1f)
                {
                    SpotPointRenderer.Color = new Color(1, 1, 1, 0);
                    eSpotPointState = Cinder.Game.State.DefineEnum.SpotPointState.None;
                    fSpotOnTime = fSpotOnPercent = 0;
                }
                break;
        }
    }

    private void PlaceSpotOnTarget()
    {
        if (SpotPointTrans == null) return;
        if (DM.GetNearMonsterObject() is { } m)
        {
            var p = m.Monstertransform.LocalPosition;
            float h = (m as MonsterObject)?.HalfSize.height ?? 0f;
            SpotPointTrans.LocalPosition = new Vector3(p.X, p.Y + h + 0.1f, p.Z);
        }
        else SpotPointTrans.LocalPosition = new Vector3(10, 10.1f, 0);
    }

    public IEnumerator SpotMovingCo()
    {
        bSpotPointMovingFlag = true;
        try
        {
            if (SpotPointTrans == null) yield break;
            var s = SpotPointTrans.LocalPosition;
            var near = DM.GetNearMonsterObject();
            if (near == null) yield break;
            Vector3 Head(IMonster m)
            {
                var p = m.Monstertransform.LocalPosition;
                return new Vector3(p.X, p.Y + ((m as MonsterObject)?.HalfSize.height ?? 0f), 0);
            }
            var g = Head(near) - s;
            float t = 0;
            while (true)
            {
                t += Time.DeltaTime * DM.GameSpeed;
                float p = t / 0.15f;
                if (p >= 1f)
                {
                    SpotPointTrans.LocalPosition = new Vector3(s.X + g.X, s.Y + g.Y, s.Z);
                    yield break;
                }
                near = DM.GetNearMonsterObject();
                if (near == null) yield break;
                g = Head(near) - s;
                SpotPointTrans.LocalPosition = new Vector3(s.X + p * g.X, s.Y + p * g.Y, s.Z);
                yield return null;
            }
        }
        finally
        {
            DM.mSpotPointMoveFlag = true;
            bSpotPointMovingFlag = false;
        }
    }
}
