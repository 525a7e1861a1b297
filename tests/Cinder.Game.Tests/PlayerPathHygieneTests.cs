using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Cinder.Game.Tests;

/// <summary>
/// Reads the player-path test classes' sources and finds what a player cannot do: open or close a
/// popup without its button, call a handler in place of tapping its widget, send a request the game
/// did not send, register a template the game registers itself, or write the game's state outside
/// the record a player's earlier launches left (the lambda given to <see cref="Player"/>,
/// <see cref="Player.Enter"/> or <see cref="Player.RecordAt"/>, or a method whose name says it
/// writes the record, or one that returns such a lambda). A player-path class is a test class that enters through <see cref="Player"/>
/// or whose name starts with "PlayerPath".
/// </summary>
public static partial class PlayerPathScanner
{
    public sealed record Finding(string File, int Line, string Where, string Rule, string Code)
    {
        public override string ToString() => $"{File}:{Line} {Where}: {Rule}: {Code}";
    }

    /// <summary>
    /// Test classes that enter the game through the title only as a stage, each with why: what they
    /// check is no action of a player, so they do by hand what a player cannot.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Stages = new Dictionary<string, string>
    {
        // Walks the popup types and opens each one itself, in the game the title built, so that a
        // type whose template the game never registers is found without a button leading to it.
        ["PopupTemplateCoverageTests"] = "opens every popup type itself",
    };

    /// <summary>
    /// Findings not yet mended, by class and member, each with what it does by hand: each must
    /// still be found (once mended, its entry goes), and nothing else may be.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Pending = new Dictionary<string, string>
    {
        // Blanks the id and sends the registration itself to have it answer while the settings are
        // open; the player's way needs the local server to hold a reply until the test lets it go.
        ["PlayerPathGameServiceTests.The_id_the_server_hands_out_while_the_settings_are_open_shows_at_once"] = "sends the registration itself",
    };

    public const string PopupRule = "opens or closes a popup itself (tap the button that opens or closes it)";
    public const string HandlerRule = "calls a handler itself (tap the widget it is wired to)";
    public const string RequestRule = "sends a request itself (let the game send its own; read what the server got from its journal)";
    public const string RegisterRule = "registers a template itself (the game registers its own; Player forgets other tests' stand-ins)";
    public const string StateRule = "changes the game's state outside the record set-up (set it in the record lambda given to Player / Player.Enter / Player.RecordAt)";

    private static readonly Regex PopupCall = PopupCallRegex();
    private static readonly Regex HandlerCall = HandlerCallRegex();
    private static readonly Regex RequestCall = RequestCallRegex();
    private static readonly Regex StateCall = StateCallRegex();
    private static readonly HashSet<string> RequestTypes = ["HttpClient", "HttpRequestMessage", "HttpExchange", "UdpClient", "TcpClient", "Socket", "ClientWebSocket", "WebClient"];
    private static readonly HashSet<string> TestAttributes = ["Fact", "Theory", "WindowFact", "WindowTheory"];

    /// <summary>The findings in one source file.</summary>
    public static List<Finding> Scan(string file, string source)
    {
        var root = CSharpSyntaxTree.ParseText(source).GetRoot();
        var found = new List<Finding>();
        foreach (var cls in root.DescendantNodes().OfType<ClassDeclarationSyntax>())
        {
            if (!IsPlayerPath(cls)) continue;
            // The class's own helpers (and local functions) are the test's words, not the game's handlers.
            var own = cls.DescendantNodes().OfType<MethodDeclarationSyntax>().Select(m => m.Identifier.Text)
                .Concat(cls.DescendantNodes().OfType<LocalFunctionStatementSyntax>().Select(f => f.Identifier.Text)).ToHashSet();
            foreach (var node in cls.DescendantNodes())
            {
                if (node.Ancestors().OfType<ClassDeclarationSyntax>().First() != cls) continue; // a nested class is judged on its own
                string? rule = node switch
                {
                    InvocationExpressionSyntax call => CallRule(call, own),
                    ObjectCreationExpressionSyntax make when RequestTypes.Contains(TypeName(make.Type)) || TypeName(make.Type).EndsWith("Services", StringComparison.Ordinal) => RequestRule,
                    AssignmentExpressionSyntax set when WritesState(set.Left) && !InRecordSetUp(set) => StateRule,
                    PrefixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.PreIncrementExpression or (int)SyntaxKind.PreDecrementExpression } u when WritesState(u.Operand) && !InRecordSetUp(u) => StateRule,
                    PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.PostIncrementExpression or (int)SyntaxKind.PostDecrementExpression } u when WritesState(u.Operand) && !InRecordSetUp(u) => StateRule,
                    _ => null,
                };
                if (rule == null) continue;
                var member = node.Ancestors().OfType<MemberDeclarationSyntax>().FirstOrDefault(m => m is MethodDeclarationSyntax or ConstructorDeclarationSyntax or PropertyDeclarationSyntax or FieldDeclarationSyntax);
                string where = cls.Identifier.Text + (member switch
                {
                    MethodDeclarationSyntax m => "." + m.Identifier.Text,
                    ConstructorDeclarationSyntax => "..ctor",
                    PropertyDeclarationSyntax p => "." + p.Identifier.Text,
                    _ => "",
                });
                int line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                if (found.Any(f => f.Line == line && f.Rule == rule && f.File == file)) continue; // a request made and sent in one line is one
                found.Add(new Finding(file, line, where, rule, Regex.Replace(node.ToString(), @"\s+", " ")));
            }
        }
        return found;
    }

    private static bool IsPlayerPath(ClassDeclarationSyntax cls)
    {
        if (Stages.ContainsKey(cls.Identifier.Text)) return false;
        bool tests = cls.Members.OfType<MethodDeclarationSyntax>().Any(m => m.AttributeLists.SelectMany(a => a.Attributes)
            .Any(a => TestAttributes.Contains(a.Name.ToString().Split('.')[^1].Replace("Attribute", "", StringComparison.Ordinal))));
        if (!tests) return false;
        if (cls.Identifier.Text.StartsWith("PlayerPath", StringComparison.Ordinal)) return true;
        return cls.DescendantNodes().Any(n => n switch
        {
            ObjectCreationExpressionSyntax make => TypeName(make.Type) == "Player",
            MemberAccessExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.Text: "Player" }, Name.Identifier.Text: "Enter" } => true,
            _ => false,
        });
    }

    private static string? CallRule(InvocationExpressionSyntax call, HashSet<string> own)
    {
        var (receiver, name) = call.Expression switch
        {
            MemberAccessExpressionSyntax m => (m.Expression, m.Name.Identifier.Text),
            MemberBindingExpressionSyntax b => ((ExpressionSyntax?)(call.Ancestors().OfType<ConditionalAccessExpressionSyntax>().FirstOrDefault()?.Expression), b.Name.Identifier.Text),
            SimpleNameSyntax s => ((ExpressionSyntax?)null, s.Identifier.Text),
            _ => (null, ""),
        };
        if (receiver == null && own.Contains(name)) return null;
        if (PopupCall.IsMatch(name)) return PopupRule;
        // A delegate the test holds itself (a record's "more" step) is the test's own; one reached
        // through an object (an event of a button) is the game's handler.
        if (HandlerCall.IsMatch(name) && !(name is "Invoke" or "DynamicInvoke" && receiver is IdentifierNameSyntax)) return HandlerRule;
        if (RequestCall.IsMatch(name)) return RequestRule;
        // The executable registers its scenes at launch, as Player does.
        if ((name.StartsWith("Register", StringComparison.Ordinal) || name == "EnsureRegistered") && receiver?.ToString() != "FlowScenes") return RegisterRule;
        if (receiver != null && StateCall.IsMatch(name) && RootedInState(receiver) && !InRecordSetUp(call)) return StateRule;
        return null;
    }

    private static string TypeName(TypeSyntax type) => type switch
    {
        QualifiedNameSyntax q => q.Right.Identifier.Text,
        SimpleNameSyntax s => s.Identifier.Text,
        _ => type.ToString(),
    };

    /// <summary>Whether the target of a write is reached through the game's data (Dm, DataManager.instance).</summary>
    private static bool WritesState(ExpressionSyntax target) => target is MemberAccessExpressionSyntax or ElementAccessExpressionSyntax && RootedInState(target);

    private static bool RootedInState(ExpressionSyntax e)
    {
        for (var at = e; at != null;)
        {
            switch (at)
            {
                case IdentifierNameSyntax { Identifier.Text: "Dm" }:
                    return true;
                case MemberAccessExpressionSyntax m:
                    if (m.Name.Identifier.Text == "Dm") return true;
                    if (m.Name.Identifier.Text == "instance" && m.Expression.ToString().EndsWith("DataManager", StringComparison.Ordinal)) return true;
                    at = m.Expression;
                    break;
                case ElementAccessExpressionSyntax x: at = x.Expression; break;
                case InvocationExpressionSyntax c: at = c.Expression; break;
                case ParenthesizedExpressionSyntax p: at = p.Expression; break;
                case PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.SuppressNullableWarningExpression } n: at = n.Operand; break;
                default: return false;
            }
        }
        return false;
    }

    /// <summary>Inside the record a player's earlier launches left: a lambda handed to Player, Player.Enter or Player.RecordAt, or a method named for the record.</summary>
    private static bool InRecordSetUp(SyntaxNode node)
    {
        foreach (var a in node.Ancestors())
        {
            switch (a)
            {
                case AnonymousFunctionExpressionSyntax f when f.Parent is ArgumentSyntax { Parent: ArgumentListSyntax { Parent: var owner } }
                    && owner switch
                    {
                        InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.Text: "Enter" or "RecordAt" } } => true,
                        InvocationExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.Text: "RecordAt" } } => true,
                        ObjectCreationExpressionSyntax make => TypeName(make.Type) == "Player",
                        _ => false,
                    }:
                    return true;
                case AnonymousFunctionExpressionSyntax f when f.Parent is EqualsValueClauseSyntax { Parent: VariableDeclaratorSyntax v } && v.Identifier.Text.Contains("record", StringComparison.OrdinalIgnoreCase):
                    return true;
                case MethodDeclarationSyntax m when m.Identifier.Text.Contains("Record", StringComparison.Ordinal) || m.ReturnType.ToString() == "Action<DataManager>":
                    return true;
                case LocalFunctionStatementSyntax l when l.Identifier.Text.Contains("Record", StringComparison.Ordinal):
                    return true;
            }
        }
        return false;
    }

    [GeneratedRegex(@"^((Create|Open|Close|Delete|Enable|Disable|Start|Initialize|Keep)\w*(Popup|Toast|Ceremony)(<.*>)?|AndroidBackKeyPopup\w*|CreateInit(ialize)?)$")]
    private static partial Regex PopupCallRegex();
    [GeneratedRegex(@"^(On[A-Z]\w*|\w*Click\w*|\w*[Cc]all[Bb]ack\w*|Invoke|DynamicInvoke|SendMessage|BroadcastMessage)$")]
    private static partial Regex HandlerCallRegex();
    [GeneratedRegex(@"^(Send|SendAsync|PostAsync|PutAsync|GetAsync|GetStringAsync|GetByteArrayAsync|DeleteAsync|PostAsJsonAsync|GetFromJsonAsync|Request[A-Z]\w*)$")]
    private static partial Regex RequestCallRegex();
    [GeneratedRegex(@"^(Set|Add|Save|Reset|Use|Change|Remove|Increase|Decrease|Init|Load|Buy|Give|Grant|Clear|Apply)[A-Z]?\w*$")]
    private static partial Regex StateCallRegex();
}

public sealed class PlayerPathHygieneTests
{
    private static string TestsFolder([CallerFilePath] string here = "") => Path.GetDirectoryName(Path.GetDirectoryName(here))!;

    [Fact]
    public void Player_path_tests_act_only_as_a_player()
    {
        var root = TestsFolder();
        var files = new[] { "Cinder.Game.Tests", "Cinder.Window.Tests" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .ToList();
        Assert.True(files.Count > 50, $"the test sources were not found under {root}");
        var all = files.SelectMany(f => PlayerPathScanner.Scan(Path.GetRelativePath(root, f), File.ReadAllText(f))).ToList();
        var mended = PlayerPathScanner.Pending.Keys.Where(k => all.All(f => f.Where != k)).ToList();
        Expect.Same("pending entries no longer found (mended: take them off the list)", [], mended);
        var found = all.Where(f => !PlayerPathScanner.Pending.ContainsKey(f.Where)).ToList();
        if (found.Count > 0)
            Assert.Fail($"{found.Count} place(s) in player-path tests do what a player cannot do (a player-path test enters through the title, taps widgets with Player.TapWhenFree / Tap, and checks the screen and the save):\n  "
                + string.Join("\n  ", found));
    }

    // Planted lines, each in a player-path class, and the rule each breaks.
    [Theory]
    [InlineData("PopupManager.instance.CreatePopup<PopupBase>(PopupType.ExitPopup);", PlayerPathScanner.PopupRule)]
    [InlineData("popup.ClosePopup();", PlayerPathScanner.PopupRule)]
    [InlineData("p.View.HeroScript!.OnPress(true);", PlayerPathScanner.HandlerRule)]
    [InlineData("dialog.CancelButtonClick();", PlayerPathScanner.HandlerRule)]
    [InlineData("button.Pressed?.Invoke();", PlayerPathScanner.HandlerRule)]
    [InlineData("new GameServerServices().Send(null);", PlayerPathScanner.RequestRule)]
    [InlineData("using var http = new System.Net.Http.HttpClient();", PlayerPathScanner.RequestRule)]
    [InlineData("DialogTemplates.Register();", PlayerPathScanner.RegisterRule)]
    [InlineData("p.Dm.m_nGold = 100;", PlayerPathScanner.StateRule)]
    [InlineData("DataManager.instance.m_nNowWave++;", PlayerPathScanner.StateRule)]
    [InlineData("p.Dm.AddGold(5);", PlayerPathScanner.StateRule)]
    public void The_scan_finds_a_planted_line(string line, string rule)
    {
        var found = PlayerPathScanner.Scan("Planted.cs", "class PlayerPathPlantedTests { [Fact] public void Plays() { var p = new Player(); " + line + " } }");
        Expect.Same("the rules found", new[] { rule }, found.Select(f => f.Rule));
        Expect.That("where", "PlayerPathPlantedTests.Plays", found[0].Where);
    }

    [Fact]
    public void The_scan_lets_the_record_set_up_and_a_players_taps_be()
    {
        const string source = """
            class SaveTests
            {
                [Fact] public void Plays()
                {
                    using var p = Player.Enter(Player.RecordAt(5, dm => { dm.m_nGold = 10; DataManager.instance.m_nNowWave = 3; }));
                    using var q = new Player(dm => dm.SetGold(4));
                    p.TapWhenFree(p.Shown("PlayStartButton"));
                    Assert.Equal(3, p.Dm.m_nNowWave);
                    var text = "CreatePopup(x) OnPress()"; // named in a text, not called
                }
                static void WriteRecord() => DataManager.instance.m_nGold = 1;
            }
            class ComponentTests { [Fact] public void Opens() { PopupManager.instance.CreatePopup<PopupBase>(PopupType.ExitPopup); } }
            """;
        Expect.Same("findings", Array.Empty<string>(), PlayerPathScanner.Scan("Kept.cs", source).Select(f => f.ToString()));
    }
}
