using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineEnum;

namespace Cinder.Game.Tests;

/// <summary>
/// Every button a player can reach does something: on each screen (the lobby, the battle's
/// controls, each growth tab, the store, each popup opened from its own button) every button that
/// is shown and enabled, with a finger on its centre landing on it, is tapped through the input
/// pipeline, and something the player can observe must follow: a popup opened or closed, the screen
/// or the game state changed, the record (a currency, a level, a setting, a choice) changed, a shot
/// fired, a message shown. A button whose effect lies elsewhere is on a commented list.
/// </summary>
public sealed class ButtonWiringTests
{
    /// <summary>What a player can observe of the game at one moment.</summary>
    private sealed record Seen(string Popups, string State, string Scene, SortedDictionary<string, string> Record,
        SortedDictionary<string, string> Screen, int Shots, string Toasts, string Prefs, bool Quit, int Pages)
    {
        /// <summary>What changed from this to <paramref name="after"/>, but for what changes by itself (<paramref name="idle"/>).</summary>
        public List<string> Differences(Seen after, Seen? idle = null)
        {
            var d = new List<string>();
            if (Popups != after.Popups) d.Add($"popups [{Popups}] -> [{after.Popups}]");
            if (State != after.State) d.Add($"state {State} -> {after.State}");
            if (Scene != after.Scene) d.Add($"scene {Scene} -> {after.Scene}");
            foreach (var k in Changed(Record, after.Record)) if (idle == null || !idle.NoisyRecord.Contains(k)) d.Add("record " + k);
            foreach (var k in Changed(Screen, after.Screen)) if (idle == null || !idle.NoisyScreen.Contains(k)) d.Add("panel " + k);
            if (Shots != after.Shots && (idle == null || !idle.NoisyShots)) d.Add($"shots {Shots} -> {after.Shots}");
            if (Toasts != after.Toasts) d.Add($"message \"{after.Toasts}\"");
            if (Prefs != after.Prefs) d.Add("preferences");
            if (Quit != after.Quit) d.Add("quit");
            if (Pages != after.Pages) d.Add("a web page opened");
            return d;
        }

        public HashSet<string> NoisyRecord { get; init; } = [];
        public HashSet<string> NoisyScreen { get; init; } = [];
        public bool NoisyShots { get; init; }

        private static IEnumerable<string> Changed(SortedDictionary<string, string> a, SortedDictionary<string, string> b) =>
            a.Keys.Union(b.Keys).Where(k => !a.TryGetValue(k, out var x) || !b.TryGetValue(k, out var y) || x != y);
    }

    /// <summary>Web pages the game has opened (in a browser, in a window; headless, only told in the log).</summary>
    private static int WebPages;

    private static void CountPages(LogLevel level, string line)
    {
        if (line.StartsWith("Open URL:", StringComparison.Ordinal)) WebPages++;
    }

    private static Seen Look(Player p)
    {
        var popups = PopupManager.instance;
        string open = string.Join(",", popups.PopupList.Where(x => x.SceneObject.ActiveInHierarchy).Select(x => x.ePopupType));
        string toasts = string.Join("|", popups.ToastPopups.Storage.Where(t => t != null && t.SceneObject.ActiveInHierarchy)
            .Select(t => string.Join(" ", t!.SceneObject.GetComponentsInChildren<UILabel>().Select(l => l.Text))));
        return new Seen(open, p.State + "/" + p.Dm.GameSpeed, Scenes.ActiveScene ?? "", Fields(p.Dm), Panels(), p.HeroShots, toasts, PrefsText(), Application.QuitRequested, WebPages);
    }

    /// <summary>The game data's counters, currencies, levels, choices and flags (times, counted in fractions, left out).</summary>
    private static SortedDictionary<string, string> Fields(DataManager dm)
    {
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in typeof(DataManager).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (Shown(f.GetValue(dm)) is { } v) d[f.Name] = v;
        }
        foreach (var q in StateProperties)
        {
            object? value;
            try { value = q.GetValue(dm); } catch (System.Reflection.TargetInvocationException) { continue; }
            if (Shown(value) is { } v) d[q.Name] = v;
        }
        return d;
    }

    // The masked numbers (currencies, levels) are properties with a setter over their hidden fields.
    private static readonly System.Reflection.PropertyInfo[] StateProperties = typeof(DataManager)
        .GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
        .Where(q => q.CanRead && q.SetMethod is { IsPublic: true } && q.GetIndexParameters().Length == 0).ToArray();

    private static string? Shown(object? v) => v switch
    {
        null => "",
        float or double => null,
        string or bool or int or long or short or byte or uint or ulong or Enum => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture),
        System.Collections.IDictionary map => string.Join(",", map.Keys.Cast<object>().Select(k => k + ":" + (Shown(map[k]) ?? "~"))),
        System.Collections.IEnumerable items when v.GetType().IsArray || v.GetType().IsGenericType => Items(items),
        _ => null,
    };

    private static string? Items(System.Collections.IEnumerable items)
    {
        var parts = new List<string>();
        foreach (var x in items)
        {
            if (parts.Count > 400) break;
            if (x is float or double) return null;
            if (x != null && !(x is string or bool or Enum || x.GetType().IsPrimitive)) return null; // rows of tables
            parts.Add(Convert.ToString(x, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        }
        return string.Join(",", parts);
    }

    /// <summary>The panels shown and where their contents stand (a page turned, a list moved, a tab opened).</summary>
    private static SortedDictionary<string, string> Panels()
    {
        var d = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var x in SceneObject.FindObjectsOfType<UIPanel>())
            if (x.SceneObject.ActiveInHierarchy)
                d[PathOf(x.SceneObject)] = $"{MathF.Round(x.Transform.Position.X)},{MathF.Round(x.Transform.Position.Y)},{MathF.Round(x.ClipOffset.X)},{MathF.Round(x.ClipOffset.Y)}";
        return d;
    }

    private static string PrefsText()
    {
        Prefs.Save();
        Prefs.WaitForWrites();
        return File.Exists(Prefs.FilePath) ? Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(Prefs.FilePath))) : "";
    }

    /// <summary>An object's path in the scene; one of several siblings of the same name bears its place among them ("Cell#2").</summary>
    private static string PathOf(SceneObject o)
    {
        string s = "";
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            string name = t.SceneObject.Name;
            if (t.Parent is { } parent)
            {
                int same = 0, at = 0;
                foreach (var c in parent.Children)
                {
                    if (c == t) at = same;
                    if (c.SceneObject.Name == name) same++;
                }
                if (same > 1) name += "#" + at;
            }
            s = s.Length == 0 ? name : name + "/" + s;
        }
        return s;
    }

    /// <summary>
    /// The order a sweep taps in: as found, but the buttons that switch a page's lists last (the
    /// one shown first is then tapped from another), and the ones that spend everything at once after all.
    /// </summary>
    private static int Rank(string path) =>
        path.Contains("/AutoUpgrade", StringComparison.Ordinal) || path.Contains("/AutoAchievement", StringComparison.Ordinal) ? 2
        : System.Text.RegularExpressions.Regex.IsMatch(path, @"/(Sub)?Tab\d+$") ? 1 : 0;

    /// <summary>The buttons a player can tap now: shown, enabled, and a finger on the centre lands on them.</summary>
    private static List<(string Path, UIButton Button)> Tappable()
    {
        var list = new List<(string, UIButton)>();
        foreach (var b in SceneObject.FindObjectsOfType<UIButton>())
        {
            if (!b.SceneObject.ActiveInHierarchy || !b.Enabled || !b.IsEnabled) continue;
            if (b.GetComponent<UIWidget>() is not { } w || w.Alpha <= 0.01f) continue;
            if (Player.UnderFinger(w) is not { } hit || !(hit == b.SceneObject || hit.Transform.IsChildOf(b.SceneObject.Transform))) continue;
            var path = PathOf(b.SceneObject);
            if (!list.Any(x => x.Item1 == path)) list.Add((path, b));
        }
        return list;
    }

    /// <summary>A step a player takes towards a screen, with its name.</summary>
    private sealed record Way(string Name, Action<Player> Go);

    private const int Settle = 20;

    /// <summary>A player on a later record, rich enough for every price, with runes to spend and a hero that holds its wave.</summary>
    private static Player Enter() => Player.Enter(Player.RecordAt(30, dm =>
    {
        dm.m_nGold = 900_000_000;
        dm.m_nMagicStone = 50_000;
        dm.m_nHeroAttLevel = dm.m_nHeroHpLevel = dm.m_nHeroDefLevel = 400;
        for (var rune = RuneType.Speed; rune < RuneType.Max; rune++) dm.AddRune(rune, 1_000);
    }), settle: 60);

    /// <summary>
    /// One sweep: a player on a screen, the steps that led there (each with where it left the
    /// player), the buttons tapped so far, and the ones that did nothing.
    /// </summary>
    private sealed class Sweep : IDisposable
    {
        public Player P;
        private readonly List<(Way Way, string Where)> _levels = [];
        private readonly HashSet<string> _swept = [];
        public readonly List<string> Silent = [];
        public readonly List<string> Log = [];

        public Sweep(IReadOnlyList<Way> ways)
        {
            P = Enter();
            LobbyWhere = Where(P);
            foreach (var w in ways) Go(w);
        }

        private string Trail => string.Join(" > ", _levels.Select(l => l.Way.Name));

        private void Go(Way w)
        {
            w.Go(P);
            P.Step(Settle);
            _levels.Add((w, Where(P)));
        }

        /// <summary>Back to the level <paramref name="depth"/> (the count of steps taken); a fresh launch and the steps again when the back key and the tabs do not get there.</summary>
        private void Restore(int depth)
        {
            string target = depth == 0 ? LobbyWhere : _levels[depth - 1].Where;
            for (int i = 0; i < 4 && Where(P) != target && PopupManager.instance.PopupList.Count > 0 && Popups(P) != Popups(target); i++)
            {
                P.Back();
                P.Step(40);
            }
            if (Where(P) == target && !Application.QuitRequested) return;
            // Fewer popups open than at the level: the parent level again, and this step once more.
            if (depth > 0 && !Application.QuitRequested && Where(P) != target && Popups(P).Length < Popups(target).Length)
            {
                Restore(depth - 1);
                _levels[depth - 1].Way.Go(P);
                P.Step(Settle);
                if (Where(P) == target) return;
            }
            P.Dispose();
            P = Enter();
            for (int i = 0; i < depth; i++)
            {
                _levels[i].Way.Go(P);
                P.Step(Settle);
            }
            Assert.True(Where(P) == target, $"{Trail}: the screen could not be reached again ({Where(P)}, not {target})");
        }

        private readonly string LobbyWhere;

        private static string Popups(string where) => where.Split('|')[2];
        private static string Popups(Player p) => Popups(Where(p));

        /// <summary>Taps every button in scope on the screen the steps led to, and each popup one opens in turn.</summary>
        public void Run(Func<string, bool> inScope)
        {
            int depth = _levels.Count;
            var idle = Idle(P);
            Log.Add($"{Trail} idle: {string.Join(",", idle.NoisyRecord)} / {string.Join(",", idle.NoisyScreen)} / {idle.NoisyShots}");
            var done = new HashSet<string>();
            while (true)
            {
                var next = Tappable().Where(x => inScope(x.Path) && !done.Contains(x.Path))
                    .OrderBy(x => Rank(x.Path)).ThenByDescending(x => Rank(x.Path) == 1 ? x.Path : "", StringComparer.Ordinal).FirstOrDefault();
                if (next.Button == null) break;
                done.Add(next.Path);
                var before = Look(P);
                string name = next.Path;
                List<string> effect;
                if (name.EndsWith("/AttackZone", StringComparison.Ordinal))
                {
                    // The automatic fire shoots too: the pad is tapped where only a tap can shoot.
                    int fired = P.TapAttackPadBetweenSteps();
                    effect = fired > 0 ? [$"{fired} shot(s)"] : [];
                    before = Look(P);
                }
                else
                {
                    P.TapWhenFree(next.Button.GetComponent<UIWidget>()!);
                    P.Step(Settle);
                    effect = before.Differences(Look(P), idle);
                }
                var after = Look(P);
                Log.Add($"{Trail} | {name}: {string.Join("; ", effect)}");
                if (effect.Count == 0 && !Elsewhere.Any(e => e.Applies(name, before, P)))
                    Silent.Add($"{Trail}{(depth > 0 ? ": " : "")}{name}");
                // A popup this button opened is a screen of its own, swept from the same button.
                if (depth < 4 && after.Popups.Length > before.Popups.Length && after.Popups.Split(',')[^1] is { } opened && _swept.Add(opened))
                {
                    var prefix = PopupPath(opened);
                    _levels.Add((new Way(opened, q => TapPath(q, name)), Where(P)));
                    Run(x => x.StartsWith(prefix, StringComparison.Ordinal));
                    _levels.RemoveAt(_levels.Count - 1);
                }
                Restore(depth);
            }
        }

        public void Dispose() => P.Dispose();
    }

    /// <summary>The scene path of the top popup of a type: the start of its buttons' paths.</summary>
    private static string PopupPath(string type) =>
        PathOf(PopupManager.instance.PopupList.Last(x => x.ePopupType.ToString() == type && x.SceneObject.ActiveInHierarchy).SceneObject) + "/";

    private static void TapPath(Player p, string path)
    {
        UIButton? b = null;
        p.StepUntil(() => (b = Tappable().FirstOrDefault(x => x.Path == path).Button) != null, 120);
        Assert.True(b != null, $"{path} is not there to tap again");
        p.TapWhenFree(b!.GetComponent<UIWidget>()!);
    }

    /// <summary>Where the player is: the state, the scene, the open popups, the growth tab shown and whether the tabs are hidden.</summary>
    private static string Where(Player p)
    {
        var l = Look(p);
        var pages = p.Game?.GetComponent<GrowthTabsPart>()?.Growth?.Pages.Select(x => x.ActiveSelf ? "1" : "0") ?? [];
        return $"{l.State}|{l.Scene}|{l.Popups}|{p.Dm.m_eActiveTabType}{string.Concat(pages)}|{p.Dm.m_bHideFlag}";
    }

    /// <summary>What changes with no tap over as many frames as a tap takes, a few times over.</summary>
    private static Seen Idle(Player p)
    {
        var looks = new List<Seen> { Look(p) };
        for (int i = 0; i < 4; i++)
        {
            p.Step(Settle + 2);
            looks.Add(Look(p));
        }
        var record = new HashSet<string>();
        var screen = new HashSet<string>();
        for (int i = 1; i < looks.Count; i++)
        {
            var (a, b) = (looks[i - 1], looks[i]);
            record.UnionWith(a.Record.Keys.Union(b.Record.Keys).Where(k => a.Record.GetValueOrDefault(k) != b.Record.GetValueOrDefault(k)));
            screen.UnionWith(a.Screen.Keys.Union(b.Screen.Keys).Where(k => a.Screen.GetValueOrDefault(k) != b.Screen.GetValueOrDefault(k)));
        }
        return looks[0] with { NoisyRecord = record, NoisyScreen = screen, NoisyShots = looks[0].Shots != looks[^1].Shots };
    }

    /// <summary>A button whose tap shows nothing here, and why.</summary>
    private sealed record Allowed(string Why, Func<string, Seen, Player, bool> Applies);

    /// <summary>Buttons whose tap shows nothing on the screen swept, each with where its effect lies.</summary>
    private static readonly Allowed[] Elsewhere =
    [
        // A world-map node past the waves reached is locked (its lock is drawn), and the node of the
        // wave already chosen is chosen: a tap on either changes nothing. The other nodes choose their wave.
        new("a locked node, or the chosen one", (path, _, p) => Node(path) is { } n && (n.mStageIndex > p.Dm.m_nLastPlayWave || n.mStageIndex == p.Dm.m_nSelectWave)),
        // A stage mission's reward is paid once the mission is done (a mission of the record here is not).
        new("a mission not done", (path, _, _) => path.EndsWith("/RewardButton", StringComparison.Ordinal) && path.Contains("StageMission", StringComparison.Ordinal)),
        // The play-time reward's claim pays once its timer has run (this record's has not).
        new("a play-time reward not ready", (path, _, _) => path.EndsWith("PlayRewardPopup(Clone)/Window/GetButton", StringComparison.Ordinal)),
        // A chapter's portrait opens its story once the chapter is reached; the story tests read one.
        new("a chapter not reached", (path, _, _) => path.EndsWith("/PortraitFrame/Portrait", StringComparison.Ordinal)),
        // The heal pad heals a hurt hero (PlayerPathBattleTests.Holding_the_heal_pad_takes_the_hold_and_heals_a_hurt_hero_at_the_press); at full health it has nothing to heal.
        new("the heal pad at full health", (path, _, p) => path.EndsWith("/BattleControls/HealZone", StringComparison.Ordinal) && p.Hero is { } h && h.Stat.HP >= h.Stat.HPMax),
        // The sign-in button signs in a player who is not: this one was signed in at launch
        // (PlayerPathGameServiceTests signs in from the settings after a launch signed out).
        new("the sign-in of a player signed in", (path, _, _) => path.EndsWith("/GoogleLoginButton", StringComparison.Ordinal) && DesktopGameService.Current.m_bLoginFlag),
        // The battle's pads and skill buttons lie under the tabs, shown in the lobby when the tabs are
        // hidden: they act in a wave (swept on the battle screen).
        new("a battle control outside a wave", (path, seen, _) => path.Contains("/BattleControls/", StringComparison.Ordinal) && !seen.State.StartsWith("PLAY", StringComparison.Ordinal)),
    ];

    private static StageObject? Node(string path) =>
        SceneObject.FindObjectsOfType<StageObject>().FirstOrDefault(s => PathOf(s.SceneObject) == path);

    private static bool OutsideTabs(string path) => !path.Contains("/GrowthTabs/Tab", StringComparison.Ordinal) || path.EndsWith("/HideTab", StringComparison.Ordinal);

    public static TheoryData<string> Screens => new() { "lobby", "quit", "tab 0", "tab 1", "tab 2", "tab 3", "tab 4", "tab 5", "battle" };

    /// <summary>A growth tab opened with its button (another one first, when it is the one open), which must show it.</summary>
    private static Way TabWay(int i) => new($"tab {i}", p =>
    {
        var tabs = p.View.TabButtons;
        var before = Where(p);
        p.TapWhenFree(tabs[i]!.GetComponent<UIWidget>()!);
        p.Step(Settle);
        if (Where(p) != before) return;
        p.TapWhenFree(tabs[(i + 1) % tabs.Length]!.GetComponent<UIWidget>()!);
        p.Step(Settle);
        before = Where(p);
        p.TapWhenFree(tabs[i]!.GetComponent<UIWidget>()!);
        p.Step(Settle);
        Assert.True(Where(p) != before, $"the tab button {i} showed nothing new");
    });

    private static readonly Way Play = new("PLAY", p =>
    {
        p.TapWhenFree(p.Shown("PlayStartButton"));
        Assert.True(p.StepUntil(() => p.State == GameState.PLAY, 1200), "the wave did not start after PLAY");
        p.WaitUntilTouchable(p.AttackZone); // the tabs slide away at the start
    });

    private static readonly Way Quit = new("back key", p => p.Back());

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_button_a_player_can_tap_does_something(string screen)
    {
        var (ways, scope) = screen switch
        {
            "lobby" => (Array.Empty<Way>(), (Func<string, bool>)OutsideTabs),
            "quit" => (new[] { Quit }, x => x.Contains("/ExitPopup", StringComparison.Ordinal)),
            // The battle's own controls (the buttons over it are the lobby's, swept there).
            "battle" => (new[] { Play }, x => x.Contains("/BattleControls/", StringComparison.Ordinal) || x.Contains("/TopBar/", StringComparison.Ordinal)),
            _ => (new[] { TabWay(screen[^1] - '0') }, x => x.Contains($"/GrowthTabs/TabPage{screen[^1]}/", StringComparison.Ordinal)),
        };
        Log.Written += CountPages;
        try
        {
            using var sweep = new Sweep(ways);
            sweep.Run(scope);
            Assert.True(sweep.Silent.Count == 0, $"{sweep.Silent.Count} button(s) did nothing a player can see when tapped:\n  "
                + string.Join("\n  ", sweep.Silent) + "\nwhat each tap did:\n  " + string.Join("\n  ", sweep.Log));
            Expect.AtLeast("buttons tapped", 1, sweep.Log.Count(l => !l.Contains(" idle: ", StringComparison.Ordinal)));
        }
        finally { Log.Written -= CountPages; }
    }
}
