using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The treasure box: it glides from right to left across the upper battle view in 10 s of real
/// time with a slow vertical swing; a tap pauses the battle and opens the treasure popup.
/// </summary>
public sealed class TreasureScript : Component
{
    public const string TemplatePath = "Object/Treasure";
    public static readonly Vector2 StartPoint = new(640, 512), EndPoint = new(-450, 512);
    public const float DriftSeconds = 10f;

    public Transform Tr = null!;

    protected override void OnCreate() => Tr = Transform;

    protected override void OnStart()
    {
        Tr.LocalPosition = new Vector3(StartPoint, 0);
        StartRoutine(ShootMissile(SceneObject, StartPoint, EndPoint, DriftSeconds));
    }

    /// <summary>The drift: a straight glide with a swing of 15 units every 3 s; the box is destroyed at the end.</summary>
    public IEnumerator ShootMissile(SceneObject MoveObject, Vector2 startPosition, Vector2 endPosition, float mTime)
    {
        float s0 = Time.RealtimeSinceStartup;
        var d = startPosition - endPosition;
        double p = 0;
        while (p < 1)
        {
            p = Util.GetTimePercent(s0, mTime);
            float w = Util.GetSin(360f, s0, 15f, 10f * 0.3f);
            MoveObject.Transform.LocalPosition = new Vector3(startPosition.X - d.X * (float)p, startPosition.Y - d.Y * (float)p + w, 0);
            if (p >= 1) break;
            yield return null;
        }
        if (!MoveObject.IsDestroyed)
        {
            MoveObject.Transform.LocalPosition = new Vector3(endPosition, 0);
            SceneObject.Destroy(MoveObject);
        }
    }

    /// <summary>The tap: counts the achievement, opens the treasure popup, pauses the battle and removes the box.</summary>
    public void ClickTreasure()
    {
        var dm = DataManager.instance;
        dm.UpAddAchievementCount(DefineEnum.AchievementConditionType.GetTreasureBox);
        BattleScreen.Current?.CreatePopup(DefineEnum.PopupType.TreasurePopup);
        dm.GamePause(true);
        SceneObject.Destroy(SceneObject);
    }
}
