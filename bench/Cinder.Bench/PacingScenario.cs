using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Backends.Headless;
using Cinder.Engine.Net;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;

namespace Cinder.Bench;

/// <summary>
/// The climb of the two reference players on the built tables, headless at 30 frames a second:
/// <c>dotnet run -c Release --project bench/Cinder.Bench -- pacing [minutes] [minutes a line] [idle|spender|active|all] [new]</c>
/// (default 60 minutes, a line every 5, all three players).
/// They start a new record past the tutorial and tap PLAY whenever the lobby waits. With <c>new</c>
/// they start as a brand-new player instead: the logo, the title and TOUCH TO START on an empty data
/// folder, the opening story read with Next, and the tutorial walked as a player walks it (each line
/// read and its Next tapped, then a tap on the control its frame points at); the minutes count from
/// the launch, and nothing is bought but what the tutorial asks for until it ends. The idle player
/// touches nothing else. The active player taps the attack pad three times a second, holds the heal
/// pad while below half its HP, and in every lobby spends its gold greedily on the cheapest of the
/// hero's attack, HP and defence and the four equipment slots (skills, fairies and drones are left
/// out). The spender spends the same way and never taps, which shows what the taps are worth. A story chapter over the lobby is read with Next, any other popup closed with the back key. Every line shows the frontier wave at that minute, the tries of the waves since the line
/// before, the gold earned a minute and the equipment rungs held; the last the minutes the milestones
/// were first cleared. <c>CINDER_PACING_TRACE=1</c> adds a line per wave, <c>CINDER_PACING_SEED</c> another seed.
/// </summary>
public static class PacingScenario
{
    private const int Fps = 30;

    private static readonly bool Trace = Environment.GetEnvironmentVariable("CINDER_PACING_TRACE") == "1";

    /// <summary>The seed of the game's random source (5, or <c>CINDER_PACING_SEED</c>): other seeds show the spread of the climb.</summary>
    private static readonly int Seed = int.TryParse(Environment.GetEnvironmentVariable("CINDER_PACING_SEED"), out var seed) ? seed : 5;

    public static int Run(string[] args)
    {
        double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 60;
        int step = args.Length > 1 && int.TryParse(args[1], out var s) && s > 0 ? s : 5;
        string only = args.Length > 2 ? args[2] : "all";
        bool fresh = args.Length > 3 && args[3] == "new";
        foreach (var (name, spends, taps) in new[] { ("idle", false, false), ("spender", true, false), ("active", true, true) })
        {
            if (only != "all" && only != name) continue;
            Console.WriteLine();
            Console.WriteLine(name switch
            {
                "idle" => "Idle player: taps PLAY only, never spends",
                "spender" => "Spender: spends as the active player does, never taps the pads",
                _ => "Active player: taps 3/s, heals below half, spends after every wave",
            });
            if (fresh) Console.WriteLine("  (a brand-new player: launched at minute 0, the opening story and the tutorial walked)");
            Console.WriteLine($"{"minute",7} {"wave",6} {"tries",6} {"worst",6} {"gold/min",14} {"att",5} {"hp",5} {"def",5} {"equip (W/A/S/H rung)",22}");
            Climb(spends, taps, minutes, step, fresh);
        }
        return 0;
    }

    private static Vector2 Centre(UIWidget w)
    {
        var c = w.WorldCorners;
        var mid = (c[0] + c[2]) / 2;
        return UIRoot.ToolkitToDesign(new Vector2(mid.X, mid.Y));
    }

    private static UIWidget? Shown(string name) => SceneObject.FindObjectsOfType<UIWidget>()
        .Where(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy)
        .OrderByDescending(w => w.Depth).FirstOrDefault();

    private static bool PopupOpen() => SceneObject.FindObjectsOfType<TQPopup.PopupBase>().Any(x => x.SceneObject.ActiveInHierarchy);

    private static void Climb(bool spends, bool active, double minutes, int step, bool fresh)
    {
        // Frames are played, not drawn: the same play (clocks, updates, widgets) without the draw lists.
        var backend = new HeadlessBackend(1.0 / Fps) { DrawsFrames = false };
        string folder = Path.Combine(Path.GetTempPath(), "cinder-pacing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        EngineCore.Reset(backend);
        Application.DataFolder = folder;
        Time.FixedDeltaTime = 0.02f;
        // The device clock follows the simulated one: the pickups' flights (timed on the device
        // clock) take their second of play, not a second of this machine's much faster run.
        var epoch = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        Time.UtcNowSource = () => epoch.AddSeconds(Time.RealtimeSinceStartup);
        Rng.Seed(Seed);
        if (fresh)
        {
            // A launch of the game with no network: no game server and no time server is asked.
            Network.Reachability = NetworkReachability.NotReachable;
            Settings.Set(TQModel.NTPClient.HostsSetting, NoTimeServer);
            FlowScenes.Register();
            Scenes.Load(LogoManager.SceneName);
        }
        else
        {
            GameViewScene.BeforeView = dm =>
            {
                dm.m_bFirstPlayFlag = false;
                dm.m_nTutorialProgress = 16;
                dm.SpecialGiftFlag = dm.mReviewFlag = true;
            };
            GameViewScene.Register();
            Scenes.Load(GameViewScene.Name);
        }
        try
        {
            int frames = (int)(minutes * 60 * Fps);
            int f = 0;
            GameMain? Game() => fresh ? FlowScenes.Game : GameViewScene.Current;
            if (fresh)
            {
                // The logo, then the title: TOUCH TO START once it shows.
                for (; f < 120 * Fps && FlowScenes.Title is not { ButtonShown: true }; f++) EngineCore.RunFrame();
                if (FlowScenes.Title is not { ButtonShown: true, View: { } title }) { Console.WriteLine("  the title's start button never showed"); return; }
                EngineCore.RunFrame(); f++;
                backend.Tap(Centre(title.TouchSprite));
                for (; f < 240 * Fps && Game() is not { LoadingCompleteFlag: true } g0; f++) EngineCore.RunFrame();
            }
            else
                for (int i = 0; i < 60 && !GameViewScene.Current!.LoadingCompleteFlag; i++) EngineCore.RunFrame();
            if (Game() is not { LoadingCompleteFlag: true } game) { Console.WriteLine("  the game view did not load"); return; }
            var dm = DataManager.instance;
            var tries = new Dictionary<int, int>();
            var last = dm.m_eGameState;
            long earned = 0, prevGold = dm.m_nGold;
            int lineWave = dm.m_nLastPlayWave;
            bool healing = false, pressed = false;
            Vector2 pressedAt = default;
            // The new player's tutorial: done once the last step has ended; the frame it ended in.
            bool tutorialDone = !fresh;
            int tutorialEnd = 0, idleSince = f;
            var cleared = new SortedDictionary<int, int>();
            var waveStart = new Dictionary<int, int>();
            var tutorial = SceneObject.FindObjectsOfType<TutorialManager>().FirstOrDefault(); // the game view's tutorial layer
            for (f++; f <= frames; f++)
            {
                var state = dm.m_eGameState;
                if (!tutorialDone && dm.m_nTutorialProgress >= 16 && tutorial is not { TutorialFlag: true })
                {
                    tutorialDone = true;
                    tutorialEnd = f;
                    if (Trace) Console.WriteLine($"  {f / (double)Fps,7:F1} s the tutorial is done (wave {dm.m_nLastPlayWave} open)");
                }
                bool inTutorial = fresh && (tutorial is { TutorialFlag: true } || (!tutorialDone && OpenStory() != null));
                if (inTutorial)
                {
                    // A player reads each line and taps Next, then taps what the frame points at.
                    if (pressed) { backend.Release(pressedAt); pressed = false; healing = false; }
                    if (f % 15 == 0) TutorialTouch(backend, tutorial);
                    idleSince = f;
                }
                else if (state == DefineEnum.GameState.WAIT && f % 15 == 0 && PopupOpen())
                {
                    // A story chapter is read to its end with Next; anything else is closed with the back key.
                    if (OpenStory() is { } story)
                    {
                        if (story.NextButton is { ActiveInHierarchy: true } next && next.GetComponent<UIWidget>() is { } nw) backend.Tap(Centre(nw));
                    }
                    else backend.Back();
                }
                else if (state == DefineEnum.GameState.WAIT && f % 15 == 0 && Shown("PlayStartButton") is { } play
                         && (tutorialDone || f - idleSince > 15 * Fps))
                {
                    // Until the tutorial is over its next step is awaited (it starts a few seconds
                    // after the clear that opens it); PLAY is tapped only if none comes.
                    if (spends && tutorialDone) Spend(dm);
                    backend.Tap(Centre(play));
                    idleSince = f;
                }
                else if (active && state == DefineEnum.GameState.PLAY)
                {
                    var hero = dm.HeroManager.Count > 0 ? dm.HeroManager[0].Stat : null;
                    if (hero != null && hero.HPMax > 0)
                    {
                        double share = (double)hero.HP / hero.HPMax;
                        if (!healing && share < 0.5) healing = true;
                        else if (healing && share > 0.8) healing = false;
                    }
                    if (healing)
                    {
                        if (!pressed && Shown("HealZone") is { } heal) { pressedAt = Centre(heal); backend.Press(pressedAt); pressed = true; }
                    }
                    else if (pressed) { backend.Release(pressedAt); pressed = false; }
                    else if (f % (Fps / 3) == 0 && Shown("AttackZone") is { } attack) backend.Tap(Centre(attack));
                }
                else if (pressed) { backend.Release(pressedAt); pressed = false; healing = false; }
                if (state != DefineEnum.GameState.WAIT) idleSince = f;
                EngineCore.RunFrame();
                var now = dm.m_eGameState;
                if (now != last)
                {
                    if (now == DefineEnum.GameState.PLAY) waveStart[dm.m_nNowWave] = f;
                    if (now is DefineEnum.GameState.WINCEREMONING or DefineEnum.GameState.LOSEEREMONING)
                    {
                        tries[dm.m_nNowWave] = tries.GetValueOrDefault(dm.m_nNowWave) + 1;
                        if (Trace)
                        {
                            double fight = waveStart.TryGetValue(dm.m_nNowWave, out var s0) ? (f - s0) / (double)Fps : double.NaN;
                            Console.WriteLine($"  {f / (double)Fps,7:F1} s wave {dm.m_nNowWave} {now} after {fight:F1} s of fight, gold {dm.m_nGold:N0} kills {dm.m_nMonsterKillCount}"
                                + (now == DefineEnum.GameState.LOSEEREMONING ? $" (popups {string.Join(",", SceneObject.FindObjectsOfType<TQPopup.PopupBase>().Where(x => x.SceneObject.ActiveInHierarchy).Select(x => x.GetType().Name))}, tutorial {tutorial?.TutorialFlag} step {tutorial?.mTutorialStep})" : ""));
                        }
                    }
                    last = now;
                }
                int frontier = dm.m_nLastPlayWave - 1;
                if (frontier > 0 && !cleared.ContainsKey(frontier)) cleared[frontier] = f;
                if (dm.m_nGold > prevGold) earned += dm.m_nGold - prevGold;
                prevGold = dm.m_nGold;
                if (f % (step * 60 * Fps) == 0)
                {
                    int wave = dm.m_nLastPlayWave;
                    var span = tries.Where(t => t.Key >= lineWave).ToList();
                    int sum = span.Sum(t => t.Value), worst = span.Count > 0 ? span.Max(t => t.Value) : 0;
                    string equip = string.Join("/", Enumerable.Range(0, 4).Select(k => dm.m_vEquipStorage[(DefineEnum.EquipmentType)k]));
                    Console.WriteLine($"{f / (60.0 * Fps),7:F0} {wave,6} {sum,6} {worst,6} {earned / (f / (60.0 * Fps)),14:N0} {dm.m_nHeroAttLevel,5} {dm.m_nHeroHpLevel,5} {dm.m_nHeroDefLevel,5} {equip,22}");
                    if (sum == 0 && Trace)
                        Console.WriteLine($"  stalled: state {dm.m_eGameState}, PLAY shown {Shown("PlayStartButton") != null}, tutorial step {tutorial?.mTutorialStep} running {tutorial?.TutorialFlag}, progress {dm.m_nTutorialProgress}, popups {string.Join(",", SceneObject.FindObjectsOfType<TQPopup.PopupBase>().Where(x => x.SceneObject.ActiveInHierarchy).Select(x => x.GetType().Name))}");
                    lineWave = wave;
                }
            }
            // The milestones: the minute a wave was first cleared.
            string At(int frame) => $"{frame / (60.0 * Fps):F1} min";
            var marks = new List<string>();
            if (fresh) marks.Add(tutorialDone ? $"tutorial done at {At(tutorialEnd)}" : "tutorial not done");
            foreach (int w in new[] { 5, 10, 30, 50, 100, 150, 200, 300, 600 })
                if (cleared.TryGetValue(w, out var fw)) marks.Add($"wave {w} cleared at {At(fw)}");
            int losses = tries.Sum(t => t.Value) - tries.Count;
            int most = tries.Count > 0 ? tries.Max(t => t.Value) : 0;
            int mostWave = tries.Count > 0 ? tries.First(t => t.Value == most).Key : 0;
            Console.WriteLine($"  {string.Join(", ", marks)}; {losses} losses, most tries {most} (wave {mostWave})");
        }
        finally
        {
            GameViewScene.BeforeView = null;
            EngineCore.Reset();
            Network.Reachability = NetworkReachability.ViaLocalArea;
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // Longer than a host name may be: no resolver is ever asked.
    private static readonly string NoTimeServer = new string('x', 300) + ".invalid";

    private static StoryPopup? OpenStory() => SceneObject.FindObjectsOfType<StoryPopup>().FirstOrDefault(x => x.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// A new player's touch in the tutorial: the opening story's Next; a line read to its end and its
    /// Next; else a tap on the middle of the control the frame points at (the frame of each step
    /// lies over that control's centre). A step that scrolls a list asks for nothing.
    /// </summary>
    private static void TutorialTouch(HeadlessBackend backend, TutorialManager? t)
    {
        if (OpenStory() is { } story)
        {
            if (story.NextButton is { ActiveInHierarchy: true } next && next.GetComponent<UIWidget>() is { } nw) backend.Tap(Centre(nw));
            return;
        }
        if (t is not { TutorialFlag: true }) return;
        if (t.CommentShown)
        {
            if (t.NextButtonObject is { ActiveInHierarchy: true } n && n.GetComponent<UIWidget>() is { } w) backend.Tap(Centre(w));
            return;
        }
        if (t.SelectBackground is not { ActiveInHierarchy: true }) return;
        UIWidget? frame = t.mTutorialStep switch
        {
            0 or 12 or 16 => t.Tutorial1Rect,
            3 => t.Tutorial3Rect,
            4 or 5 or 15 => t.Tutorial4Rect[0],
            6 => t.Tutorial4Rect[2],
            8 or 9 => t.Tutorial5Rect[0],
            10 => t.Tutorial5Rect[1],
            11 => t.Tutorial11Rect,
            13 => t.Tutorial7Rect,
            _ => null,
        };
        if (frame != null) backend.Tap(Centre(frame));
    }

    /// <summary>Buys the cheapest upgrade that raises damage or survival until the gold runs short.</summary>
    private static void Spend(DataManager dm)
    {
        for (int guard = 0; guard < 10000; guard++)
        {
            long best = long.MaxValue;
            Action? buy = null;
            foreach (var stat in new[] { DefineEnum.HeroStatType.Att, DefineEnum.HeroStatType.Hp, DefineEnum.HeroStatType.Def })
            {
                long price = dm.GetHeroStatToUpgradeCostData(stat, 0);
                if (price < best) { best = price; buy = () => dm.CharacterStatLevelUp(stat); }
            }
            for (var slot = DefineEnum.EquipmentType.Weapon; slot < DefineEnum.EquipmentType.MAX; slot++)
            {
                if (!dm.isEquipUpgradePossible(slot, 0)) continue;
                var row = dm.GetEquipToIndex(slot);
                if (row.nGoldCost >= best || dm.GetDroptItemCount((int)slot) < row.nMaterialNeedCount) continue;
                var s = slot;
                best = row.nGoldCost;
                buy = () =>
                {
                    if (!dm.UseItem((int)s, row.nMaterialNeedCount)) return;
                    dm.UseGold(row.nGoldCost);
                    dm.UpgradeEquip(s, 1);
                };
            }
            if (buy == null || best > dm.m_nGold) return;
            buy();
        }
    }
}
