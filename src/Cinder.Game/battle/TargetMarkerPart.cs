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

/// <summary>What the rest of the game reads and asks of the target marker.</summary>
public interface ITargetMarker
{
    UISprite? SpotPointRenderer { get; }
    Transform? SpotPointTrans { get; }
    DefineEnum.SpotPointState eSpotPointState { get; }
    float fSpotOnTime { get; }
    float fSpotOnPercent { get; }
    bool bSpotPointMovingFlag { get; }

    /// <summary>One step of the marker, after each frame.</summary>
    void SpotPointProcess();

    IEnumerator SpotMovingCo();

    /// <summary>The marker's fight is over: it goes, fully transparent, until a wave starts it again.</summary>
    void End();
}

/// <summary>
/// The target marker over the monster the next shot aims at: it fades in when a monster comes on
/// the screen, follows the nearest one (gliding to a new one in 0.15 s of game time) and fades out
/// when none is left. The view steps it from its after-frame loop.
/// </summary>
public sealed class TargetMarkerPart : Component, ITargetMarker
{
    private ITargetMarkerHost View = null!;

    private static DataManager DM => DataManager.instance;

    private UISprite? _renderer;
    private Transform? _trans;
    private DefineEnum.SpotPointState _state = DefineEnum.SpotPointState.None;
    private float _onTime, _onPercent;
    private bool _moving;

    public UISprite? SpotPointRenderer => _renderer;
    public Transform? SpotPointTrans => _trans;
    public DefineEnum.SpotPointState eSpotPointState => _state;
    public float fSpotOnTime => _onTime;
    public float fSpotOnPercent => _onPercent;
    public bool bSpotPointMovingFlag => _moving;

    /// <summary>Makes the marker on the battle layer, as a part on <paramref name="host"/>.</summary>
    public static TargetMarkerPart Build(SceneObject host, ViewStyle kit, Transform layer, ITargetMarkerHost view)
    {
        var part = host.AddComponent<TargetMarkerPart>();
        part.View = view;
        part._renderer = UIBuild.ViewSprite(kit, "SpotPoint", layer, new Vector3(10, 10.1f, 0), 32, 30, "marker", null, 30);
        part._trans = part._renderer.Transform;
        part._renderer.Color = new Color(1, 1, 1, 0);
        return part;
    }

    /// <summary>The marker's fight is over: it goes, fully transparent, until a wave starts it again.</summary>
    public void End()
    {
        _state = DefineEnum.SpotPointState.End;
        if (_renderer != null) _renderer.Color = new Color(1, 1, 1, 0);
    }

    public void SpotPointProcess()
    {
        if (_renderer == null) return;
        if (DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY)
        {
            _renderer.Color = new Color(1, 1, 1, 0);
            return;
        }
        switch (_state)
        {
            case DefineEnum.SpotPointState.None:
                if (View.ScreenInMonster) _state = Cinder.Game.State.DefineEnum.SpotPointState.Start;
                break;
            case DefineEnum.SpotPointState.Start:
                DM.mSpotPointMoveFlag = true;
                _onTime += Time.DeltaTime;
                _onPercent = _onTime / 0.15f;
                _renderer.Color = new Color(1, 1, 1, MathF.Min(1f, _onPercent));
                if (View.ScreenInMonster) PlaceSpotOnTarget();
                if (_onPercent >= 1f)
                {
                    _renderer.Color = new Color(1, 1, 1, 1);
                    _state = Cinder.Game.State.DefineEnum.SpotPointState.Ing;
                    _onTime = _onPercent = 0;
                }
                break;
            case DefineEnum.SpotPointState.Ing:
                if (!DM.mSpotPointMoveFlag)
                {
                    if (!_moving)
                    {
                        _moving = true;
                        StartRoutine(SpotMovingCo());
                    }
                }
                else if (View.ScreenInMonster) PlaceSpotOnTarget();
                else _state = Cinder.Game.State.DefineEnum.SpotPointState.End;
                break;
            case DefineEnum.SpotPointState.End:
                _onTime += Time.DeltaTime;
                _onPercent = _onTime / 0.15f;
                _renderer.Color = new Color(1, 1, 1, MathF.Max(0f, 1f - _onPercent));
                if (_onPercent >= 1f)
                {
                    _renderer.Color = new Color(1, 1, 1, 0);
                    _state = Cinder.Game.State.DefineEnum.SpotPointState.None;
                    _onTime = _onPercent = 0;
                }
                break;
        }
    }

    private void PlaceSpotOnTarget()
    {
        if (_trans == null) return;
        if (DM.GetNearMonsterObject() is { } m)
        {
            var p = m.Monstertransform.LocalPosition;
            float h = (m as MonsterObject)?.HalfSize.height ?? 0f;
            _trans.LocalPosition = new Vector3(p.X, p.Y + h + 0.1f, p.Z);
        }
        else _trans.LocalPosition = new Vector3(10, 10.1f, 0);
    }

    public IEnumerator SpotMovingCo()
    {
        _moving = true;
        try
        {
            if (_trans == null) yield break;
            var s = _trans.LocalPosition;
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
                    _trans.LocalPosition = new Vector3(s.X + g.X, s.Y + g.Y, s.Z);
                    yield break;
                }
                near = DM.GetNearMonsterObject();
                if (near == null) yield break;
                g = Head(near) - s;
                _trans.LocalPosition = new Vector3(s.X + p * g.X, s.Y + p * g.Y, s.Z);
                yield return null;
            }
        }
        finally
        {
            DM.mSpotPointMoveFlag = true;
            _moving = false;
        }
    }
}
