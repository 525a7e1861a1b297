/*
 * Runs the battle headless on a fixed time step and prints one line of wave, hero and monster
 * figures per simulated minute. Run boots the scenario, drives the engine frame by frame and
 * deletes the temporary data folder at the end, even after an exception. When CINDER_TRACE_DEATHS
 * is set, WatchDeaths inspects the monsters after each frame and keeps its findings in a static
 * table between calls.
 */
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;

namespace Cinder.Bench;

/// <summary>
/// The automatic player's progress minute by minute at a given frame rate:
/// <c>ai-trace [minutes] [fps]</c>. The same play at two frame rates should progress alike.
/// </summary>
public static class AiTrace
{
    /// <summary>
    /// Maps a monster to the frame at which it was first seen in the DIE state with its death
    /// motion not yet started.
    /// </summary>
    private static readonly Dictionary<MonsterObject, int> Dying = new();
    /// <summary>
    /// Reads a private field by name, so renaming that field in MonsterObject breaks the death
    /// trace without a compile error.
    /// </summary>
    private static readonly System.Reflection.FieldInfo Started = typeof(MonsterObject).GetField("_dieMotionStarted", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    private static void WatchDeaths(int fps)
    {
        // Inactive monsters must be in the result too, or the put-away report below could not
        // fire.
        foreach (var mo in Cinder.Engine.Scene.SceneObject.FindObjectsOfType<MonsterObject>(true))
        {
            bool dying = mo.Stat.CharacterState == DefineEnum.CharacterState.DIE && !(bool)Started.GetValue(mo)!;
            if (!dying) { Dying.Remove(mo); continue; }
            if (!Dying.TryGetValue(mo, out int since)) { Dying[mo] = Time.FrameCount; continue; }
            if (!mo.SceneObject.ActiveInHierarchy) { Console.WriteLine($"  dying monster put away at frame {Time.FrameCount} after {Time.FrameCount - since} frames, wave {DataManager.instance.m_nNowWave} anim {mo.AnimationObject?.State?.GetCurrent(0)?.Name} {mo.AnimationObject?.State?.GetCurrent(0)?.TrackTime}"); Dying.Remove(mo); continue; }
            // Equality, not at least, reports a stuck monster once per wait: at 60 fps, 600 frames
            // after it was first seen.
            if (Time.FrameCount - since == fps * 10)
            {
                var cur = mo.AnimationObject?.State?.GetCurrent(0);
                Console.WriteLine($"  stuck death at frame {Time.FrameCount}: wave {DataManager.instance.m_nNowWave}, type {mo.m_eMonsterType}, anim {cur?.Name} t {cur?.TrackTime:F2}/{cur?.Animation.Duration:F2} fired {cur?.IsComplete} next {cur?.Next?.Name}, timescale {mo.AnimationObject?.TimeScale}");
            }
        }
    }

    public static int Run(string[] args)
    {
        int minutes = args.Length > 0 && int.TryParse(args[0], out var m) && m > 0 ? m : 20;
        int fps = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 60;
        // The step is 1/fps whatever the real speed, so fps * 60 frames make one simulated minute
        // at either rate.
        string folder = BattleScenario.Boot(new HeadlessBackend(1.0 / fps), 1);
        try
        {
            var dm = DataManager.instance;
            var view = GameViewScene.Current!;
            view.AutoAchievementCheck();
            for (int minute = 1; minute <= minutes; minute++)
            {
                var stateTime = new Dictionary<DefineEnum.GameState, double>();
                for (int k = 0; k < fps * 60; k++)
                {
                    // Read before the frame runs, so a frame that changes the state is charged to
                    // the state it began in.
                    var st = dm.m_eGameState;
                    EngineCore.RunFrame();
                    stateTime[st] = stateTime.GetValueOrDefault(st) + 1.0 / fps;
                    if (Environment.GetEnvironmentVariable("CINDER_TRACE_DEATHS") != null) WatchDeaths(fps);
                }
                var hero = dm.HeroManager.Count > 0 ? dm.HeroManager[0] : null;
                Console.WriteLine($"{minute,3} min: wave {dm.m_nLastPlayWave} (now {dm.m_nNowWave}), state {dm.m_eGameState}, gold {dm.m_nGold:N0}, " +
                    $"att {dm.GetHeroStatToLevel(DefineEnum.HeroStatType.Att):N0}, hp {hero?.Stat.HP:N0}/{hero?.Stat.HPMax:N0}, monsters {dm.MonsterManager.Count}, " +
                    $"shots {dm.vHeroMissileStorage.Storage.Sum(x => x?.Launches ?? 0):N0}, speed {dm.GameSpeed}, dead {dm.m_nWaveinDieMonsterCount}/{dm.m_nWaveInMaxMonsterCount}, rows {view.nMonsterCreateCount}/{dm.vGameWaveData.Count}, t {dm.m_fWaveStartTime:F0}");
                if (Environment.GetEnvironmentVariable("CINDER_TRACE_STATES") != null)
                    Console.WriteLine("      " + string.Join(", ", stateTime.OrderBy(x => x.Key).Select(x => $"{x.Key} {x.Value:F1}")));
            }
        }
        finally { BattleScenario.Cleanup(folder); }
        return 0;
    }
}
