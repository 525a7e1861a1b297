/*
 * Puts the localised words on the story's illustrated pages and works out which text key captions
 * a picture in the story viewer. Create attaches the component for a page name, Bind hands it
 * labels by name, and when the component starts, Fill finds the row of StoryPages.Table that bears
 * the component's own class name and writes that row's texts. A page name must therefore read the
 * same as a Table key, as a case in Create and as a class. Labels have to be bound before the page
 * starts, or Fill has to be called again. CaptionOf stands apart from this path: it builds a key
 * from the picture's name alone, without reading Table.
 */
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>
/// A story page: an illustrated page whose labels get their words once, when the page starts. A
/// label shows the text of a key, a short literal, or both joined; then every filled label takes
/// the text manager's font. A key the text table lacks shows the key itself.
/// </summary>
public abstract class StoryPage : Component
{
    /// <summary>
    /// Names are compared ordinally, so a label bound as "label1" isn't found by a row that says
    /// "Label1". Bind fills the map and Fill only reads it.
    /// </summary>
    private readonly Dictionary<string, UILabel> _labels = new(StringComparer.Ordinal);

    /// <summary>The page's labels by name (Label1 upward).</summary>
    public IReadOnlyDictionary<string, UILabel> Labels => _labels;

    /// <summary>
    /// Binding a name a second time replaces the earlier label, which later fills then no longer
    /// touch. Binding only stores the label; its text and font come with the next Fill.
    /// </summary>
    public void Bind(string labelName, UILabel label) => _labels[labelName] = label;

    /// <summary>
    /// The words are looked up at this moment, in whatever language the text manager then serves. A
    /// later change of language reaches the page only through another call of Fill.
    /// </summary>
    protected override void OnStart() => Fill();

    /// <summary>Sets every label's text in label order, then gives each filled label the font.</summary>
    public void Fill()
    {
        var texts = TQTextLanguage.TextManager.instance;
        var filled = new List<UILabel>();
        // The row is chosen by the runtime class name, so a Story2_1 component reads row
        // "Story2_1". Renaming a page class without its row, or adding a subclass that has no row,
        // makes this lookup throw KeyNotFoundException.
        foreach (var (name, parts) in StoryPages.Table[GetType().Name])
        {
            // A row may name labels that this page object never bound; those are passed over
            // without an error. The reverse also holds: a bound label that the row doesn't name
            // keeps its own text and font.
            if (!_labels.TryGetValue(name, out var label)) continue;
            // Parts are joined in row order with nothing between them, so any line break or
            // bracket has to be a literal part. Label5 of "Story8_2" becomes the text of
            // StoryPopup_Prologue10, then a new line and "(", then the text of
            // StoryPopup_Story8_2_3, then ")".
            label.Text = string.Concat(parts.Select(p => p.IsKey ? texts.GetText(p.Value) : p.Value));
            filled.Add(label);
        }
        // Fonts are set in a second pass, once the whole row's texts are in place, and only on
        // labels that received text above.
        foreach (var l in filled) texts.SetFont(l);
    }
}

/// <summary>One piece of a label's text: the text of a key, or a literal shown as it stands.</summary>
public readonly record struct StoryText(bool IsKey, string Value);

/// <summary>The story pages: which key or literal goes into which label, and the captions of the viewer's pictures.</summary>
public static class StoryPages
{
    /// <summary>
    /// Ends with a slash so that a page name can follow directly, as in "Story/Page/Story1".
    /// </summary>
    public const string PagePath = "Story/Page/";

    /// <summary>
    /// Stores the key and not its words. Building the table therefore needs no loaded text, and
    /// each Fill resolves the key afresh.
    /// </summary>
    private static StoryText K(string key) => new(true, key);
    /// <summary>
    /// A literal bypasses the text manager, so it reads the same in every language.
    /// </summary>
    private static StoryText L(string literal) => new(false, literal);

    /// <summary>
    /// Each row lists its labels in the order Fill writes them. Label names needn't run without
    /// gaps: "Story3_2" has Label2_1 and Label2_2 beside Label2, "ending_2" has no Label5 and
    /// "ending_4" no Label4. The number in a key needn't match the page either, since row "Story3"
    /// draws on the StoryPopup_Story1 keys and row "Story4" mainly on the StoryPopup_Story2 keys.
    /// Several keys serve more than one page, so changing the text behind one can alter other pages
    /// too.
    /// </summary>
    public static readonly Dictionary<string, (string Label, StoryText[] Parts)[]> Table = new(StringComparer.Ordinal)
    {
        ["Story1"] = [("Label1", [K("StoryPopup_Prologue1")]), ("Label2", [K("StoryPopup_Prologue2")]), ("Label3", [K("StoryPopup_Prologue3")]), ("Label4", [L("!!!")]), ("Label5", [K("StoryPopup_Prologue4")])],
        ["Story2"] = [("Label1", [K("StoryPopup_Prologue5")]), ("Label2", [K("StoryPopup_Prologue7")]), ("Label3", [K("StoryPopup_Prologue6")]), ("Label4", [K("StoryPopup_Prologue8")]), ("Label5", [K("StoryPopup_Prologue9")]), ("Label6", [K("StoryPopup_Prologue10")])],
        ["Story2_1"] = [("Label1", [K("StoryPopup_Story2_1_1")]), ("Label2", [K("StoryPopup_Story2_1_2")]), ("Label3", [K("StoryPopup_Story2_1_2")]), ("Label4", [K("StoryPopup_Story2_1_3")]), ("Label5", [K("StoryPopup_Story2_1_4")]), ("Label6", [K("StoryPopup_Story2_1_5")])],
        ["Story2_2"] = [("Label1", [K("StoryPopup_Story2_2_1")]), ("Label2", [K("StoryPopup_Story2_2_2")]), ("Label3", [K("StoryPopup_Story2_2_3")]), ("Label4", [K("StoryPopup_Story2_2_4")]), ("Label5", [K("StoryPopup_Story2_2_5")]), ("Label6", [K("StoryPopup_Story2_2_6")]), ("Label7", [K("StoryPopup_Story2_2_7")]), ("Label8", [L("???")])],
        ["Story3"] = [("Label1", [K("StoryPopup_Story1_1")]), ("Label2", [K("StoryPopup_Story1_2")]), ("Label3", [K("StoryPopup_Prologue10")]), ("Label4", [K("StoryPopup_Story1_3")]), ("Label5", [K("StoryPopup_Story1_4")]), ("Label6", [K("StoryPopup_Story1_5")])],
        ["Story3_1"] = [("Label1", [K("StoryPopup_Story3_1_1")]), ("Label2", [K("StoryPopup_Story2_1_3")]), ("Label3", [K("StoryPopup_Story3_1_2")]), ("Label4", [K("StoryPopup_Story3_1_3")]), ("Label5", [K("StoryPopup_Story3_1_4")]), ("Label6", [K("StoryPopup_Story3_1_5")])],
        ["Story3_2"] = [("Label1", [K("StoryPopup_Story3_2_1")]), ("Label2", [K("StoryPopup_Story3_2_2"), L("\n"), K("StoryPopup_Story3_2_3")]), ("Label2_1", [K("StoryPopup_Story3_2_3")]), ("Label2_2", [K("StoryPopup_Story3_2_3")]), ("Label3", [K("StoryPopup_Story2_1_3")]), ("Label4", [K("StoryPopup_Story3_2_4")]), ("Label5", [K("StoryPopup_Story3_2_5")]), ("Label6", [K("StoryPopup_Story3_2_6")]), ("Label7", [K("StoryPopup_Story3_2_7")]), ("Label8", [K("StoryPopup_Story3_2_8")])],
        ["Story4"] = [("Label1", [K("StoryPopup_Story2_1")]), ("Label2", [K("StoryPopup_Story1_5")]), ("Label3", [K("StoryPopup_Story2_2")]), ("Label4", [K("StoryPopup_Story2_3")]), ("Label5", [K("StoryPopup_Story2_4")]), ("Label6", [K("StoryPopup_Story2_5")])],
        ["Story4_1"] = [("Label1", [K("StoryPopup_Story4_1_1")]), ("Label2", [K("StoryPopup_Story4_1_2")]), ("Label3", [K("StoryPopup_Story4_1_1")]), ("Label4", [K("StoryPopup_Story4_1_3")]), ("Label5", [K("StoryPopup_Story4_1_4")])],
        ["Story4_2"] = [("Label1", [K("StoryPopup_Story4_2_1")]), ("Label2", [K("StoryPopup_Prologue10")]), ("Label3", [L("!?$%")]), ("Label4", [K("StoryPopup_Story4_2_3")]), ("Label5", [K("StoryPopup_Story4_2_2")]), ("Label6", [K("StoryPopup_Story4_2_4")])],
        ["Story5"] = [("Label1", [K("")]), ("Label2", [K("")]), ("Label3", [K("")]), ("Label4", [K("")]), ("Label5", [K("")]), ("Label6", [K("")])],
        ["Story5_1"] = [("Label1", [K("StoryPopup_Story5_1_2")]), ("Label2", [K("StoryPopup_Story5_1_1")]), ("Label3", [K("StoryPopup_Story5_1_3")]), ("Label4", [K("StoryPopup_Story5_1_4")]), ("Label5", [K("StoryPopup_Story5_1_5")]), ("Label6", [K("StoryPopup_Story5_1_6")]), ("Label7", [K("StoryPopup_Prologue10"), L("?")])],
        ["Story5_2"] = [("Label1", [K("StoryPopup_Story5_2_2")]), ("Label2", [K("StoryPopup_Story5_2_1")]), ("Label3", [K("StoryPopup_Story5_2_3")]), ("Label4", [K("StoryPopup_Story5_2_4")]), ("Label5", [K("StoryPopup_Story5_2_5")]), ("Label6", [K("StoryPopup_Story5_2_6")]), ("Label7", [K("StoryPopup_Prologue10")])],
        ["Story6_1"] = [("Label1", [K("StoryPopup_Story6_1_1")]), ("Label2", [K("StoryPopup_Story6_1_2")]), ("Label3", [K("StoryPopup_Story6_1_3")]), ("Label4", [K("StoryPopup_Story6_1_4")]), ("Label5", [K("StoryPopup_Prologue10")]), ("Label6", [K("StoryPopup_Story6_1_5")]), ("Label7", [K("StoryPopup_Story6_1_6")]), ("Label8", [K("StoryPopup_Story6_1_7")])],
        ["Story6_2"] = [("Label1", [K("StoryPopup_Story6_2_1")]), ("Label2", [K("StoryPopup_Story6_2_2")]), ("Label3", [K("StoryPopup_Story6_2_3")]), ("Label4", [K("StoryPopup_Story6_2_5")]), ("Label5", [K("StoryPopup_Story6_2_6")])],
        ["Story7_1"] = [("Label1", [K("StoryPopup_Story7_1_1")]), ("Label2", [K("StoryPopup_Story7_1_2")]), ("Label3", [K("StoryPopup_Story7_1_4")]), ("Label3_1", [K("StoryPopup_Story7_1_3")]), ("Label4", [K("StoryPopup_Story7_1_5")])],
        ["Story7_2"] = [("Label1", [K("StoryPopup_Story7_2_1")]), ("Label2", [L("...")]), ("Label3", [L("...")]), ("Label4", [K("StoryPopup_Story7_2_2")]), ("Label5", [K("StoryPopup_Story7_2_3")]), ("Label6", [K("StoryPopup_Story7_2_4")]), ("Label7", [K("StoryPopup_Story7_2_5")]), ("Label8", [K("StoryPopup_Story7_2_6")]), ("Label9", [K("StoryPopup_Story7_2_7")])],
        ["Story8_1"] = [("Label1", [K("StoryPopup_Story8_1_1")]), ("Label2", [K("StoryPopup_Story8_1_2")]), ("Label3", [K("StoryPopup_Story8_1_3")]), ("Label4", [K("StoryPopup_Story8_1_4")]), ("Label5", [K("StoryPopup_Story8_1_5")]), ("Label6", [K("StoryPopup_Story8_1_6")]), ("Label7", [K("StoryPopup_Story8_1_7")]), ("Label8", [K("StoryPopup_Story8_1_8")]), ("Label9", [K("StoryPopup_Story8_1_9")])],
        ["Story8_2"] = [("Label1", [K("StoryPopup_Story8_2_1")]), ("Label2", [K("StoryPopup_Story8_2_2")]), ("Label3", [K("StoryPopup_Prologue10")]), ("Label4", [K("StoryPopup_Prologue10")]), ("Label5", [K("StoryPopup_Prologue10"), L("\n("), K("StoryPopup_Story8_2_3"), L(")")]), ("Label6", [L("What?")]), ("Label7", [K("StoryPopup_Story8_2_4")]), ("Label8", [K("StoryPopup_Story8_2_5")]), ("Label9", [K("StoryPopup_Story8_2_6")])],
        ["Story9_1"] = [("Label1", [K("StoryPopup_Story9_1_1")]), ("Label2", [K("StoryPopup_Story9_1_1_1")]), ("Label3", [K("StoryPopup_Story9_1_2")]), ("Label4", [K("StoryPopup_Story9_1_3")]), ("Label5", [K("StoryPopup_Prologue10"), L("\n("), K("StoryPopup_Story9_1_4"), L(")")]), ("Label6", [K("StoryPopup_Story9_1_5")]), ("Label7", [K("StoryPopup_Story9_1_6")]), ("Label8", [K("StoryPopup_Story9_1_7")]), ("Label9", [K("StoryPopup_Story9_1_8")]), ("Label10", [K("StoryPopup_Story9_1_9")]), ("Label11", [K("StoryPopup_Story9_1_10")]), ("Label12", [K("StoryPopup_Story9_1_11")]), ("Label13", [K("StoryPopup_Story9_1_12")]), ("Label14", [K("StoryPopup_Story9_1_13")])],
        ["Story9_2"] = [("Label1", [K("StoryPopup_Story9_2_1")]), ("Label2", [K("StoryPopup_Prologue10")]), ("Label3", [K("StoryPopup_Story9_2_3")]), ("Label4", [K("StoryPopup_Story9_2_2")]), ("Label5", [K("StoryPopup_Story9_2_4")]), ("Label6", [K("StoryPopup_Story9_2_5")]), ("Label7", [L("...?")]), ("Label8", [K("StoryPopup_Story9_2_7")]), ("Label9", [K("StoryPopup_Story9_2_6")]), ("Label10", [K("StoryPopup_Story9_2_8")])],
        ["Story10_1"] = [("Label1", [K("StoryPopup_Story10_1_1")]), ("Label2", [K("StoryPopup_Prologue10")]), ("Label3", [K("StoryPopup_Story6_2_5")]), ("Label4", [K("StoryPopup_Prologue10")]), ("Label5", [K("StoryPopup_Story10_1_2")]), ("Label6", [K("StoryPopup_Story10_1_3")]), ("Label7", [K("StoryPopup_Story2_2_1")]), ("Label8", [K("StoryPopup_Story10_1_4")])],
        ["Story10_2"] = [("Label1", [K("StoryPopup_Story10_2_1")]), ("Label2", [K("StoryPopup_Story10_2_2")]), ("Label3", [K("StoryPopup_Story10_2_3")])],
        ["ending_1"] = [("Label1", [K("StoryPopup_Ending1_1")]), ("Label2", [L("!!!")]), ("Label3", [K("StoryPopup_Ending1_2")]), ("Label4", [K("StoryPopup_Ending1_3")]), ("Label5", [K("StoryPopup_Ending1_4")]), ("Label6", [L("!!?")]), ("Label7", [K("StoryPopup_Ending1_5")])],
        ["ending_2"] = [("Label1", [K("StoryPopup_Ending2_1")]), ("Label2", [K("StoryPopup_Ending2_2")]), ("Label3", [K("StoryPopup_Story3_1_3")]), ("Label4", [K("StoryPopup_Prologue10")]), ("Label6", [K("StoryPopup_Ending2_3")]), ("Label7", [K("StoryPopup_Ending2_4")]), ("Label8", [K("StoryPopup_Ending2_5")]), ("Label9", [K("StoryPopup_Ending2_6")])],
        ["ending_3"] = [("Label1", [K("StoryPopup_Prologue10")]), ("Label2", [K("StoryPopup_Ending3_1")]), ("Label3", [K("StoryPopup_Ending3_2")]), ("Label4", [K("StoryPopup_Ending3_3")]), ("Label5", [K("StoryPopup_Ending3_4")]), ("Label6", [K("StoryPopup_Ending3_5")]), ("Label7", [K("StoryPopup_Ending3_6")]), ("Label8", [K("StoryPopup_Ending3_7")])],
        ["ending_4"] = [("Label1", [K("StoryPopup_Ending4_1")]), ("Label2", [K("StoryPopup_Ending4_2")]), ("Label3", [K("StoryPopup_Ending4_3")]), ("Label5", [K("StoryPopup_Ending4_4")]), ("Label6", [K("StoryPopup_Ending4_5")]), ("Label7", [K("StoryPopup_Ending4_6")]), ("Label8", [K("StoryPopup_Ending4_7")])],
        ["ending_5"] = [("Label1", [K("StoryPopup_Ending5_1")]), ("Label2", [K("StoryPopup_Ending5_2")]), ("Label3", [K("StoryPopup_Ending5_3")]), ("Label4", [K("StoryPopup_Ending5_4")]), ("Label5", [K("StoryPopup_Ending5_5")])],
        ["ending_6"] = [("Label1", [K("StoryPopup_Ending6_1")]), ("Label2", [K("StoryPopup_Ending6_2")]), ("Label3", [K("StoryPopup_Ending6_3")])],
    };

    /// <summary>
    /// This is a view of the table's own keys, not a separate list.
    /// </summary>
    public static IEnumerable<string> Names => Table.Keys;

    /// <summary>
    /// Gives the names in row order as a new list on each call; a page without a row throws
    /// KeyNotFoundException.
    /// </summary>
    public static IReadOnlyList<string> LabelNamesOf(string page) => Table[page].Select(e => e.Label).ToList();

    /// <summary>Adds the page script of that name to a page object.</summary>
    public static StoryPage Create(SceneObject o, string page) => page switch
    {
        "Story1" => o.AddComponent<Story1>(),
        "Story2" => o.AddComponent<Story2>(),
        "Story2_1" => o.AddComponent<Story2_1>(),
        "Story2_2" => o.AddComponent<Story2_2>(),
        "Story3" => o.AddComponent<Story3>(),
        "Story3_1" => o.AddComponent<Story3_1>(),
        "Story3_2" => o.AddComponent<Story3_2>(),
        "Story4" => o.AddComponent<Story4>(),
        "Story4_1" => o.AddComponent<Story4_1>(),
        "Story4_2" => o.AddComponent<Story4_2>(),
        "Story5" => o.AddComponent<Story5>(),
        "Story5_1" => o.AddComponent<Story5_1>(),
        "Story5_2" => o.AddComponent<Story5_2>(),
        "Story6_1" => o.AddComponent<Story6_1>(),
        "Story6_2" => o.AddComponent<Story6_2>(),
        "Story7_1" => o.AddComponent<Story7_1>(),
        "Story7_2" => o.AddComponent<Story7_2>(),
        "Story8_1" => o.AddComponent<Story8_1>(),
        "Story8_2" => o.AddComponent<Story8_2>(),
        "Story9_1" => o.AddComponent<Story9_1>(),
        "Story9_2" => o.AddComponent<Story9_2>(),
        "Story10_1" => o.AddComponent<Story10_1>(),
        "Story10_2" => o.AddComponent<Story10_2>(),
        "ending_1" => o.AddComponent<ending_1>(),
        "ending_2" => o.AddComponent<ending_2>(),
        "ending_3" => o.AddComponent<ending_3>(),
        "ending_4" => o.AddComponent<ending_4>(),
        "ending_5" => o.AddComponent<ending_5>(),
        "ending_6" => o.AddComponent<ending_6>(),
        _ => throw new ArgumentException("no story page " + page),
    };

    /// <summary>
    /// The caption key of a viewer picture: the prologue's five pictures tell the prologue, and the
    /// three pictures of each later scenario tell the opening lines of its chapter.
    /// </summary>
    public static string? CaptionOf(string imageName)
    {
        // The prefix is matched with exact case, and any other picture name has no caption.
        if (!imageName.StartsWith("Scenario_", StringComparison.Ordinal)) return null;
        // "Scenario_7_3" leaves "7_3", which splits into scenario "7" and picture "3".
        var parts = imageName["Scenario_".Length..].Split('_');
        // Exactly two whole numbers must remain, with pictures counted from 1. "Scenario_7",
        // "Scenario_7_3_1" and "Scenario_7_0" all give null.
        if (parts.Length != 2 || !int.TryParse(parts[0], out int k) || !int.TryParse(parts[1], out int j) || j < 1) return null;
        // Scenario 0 is the prologue, and its pictures take every other key: pictures 1 to 5 map
        // to StoryPopup_Prologue1, 3, 5, 7 and 9. Picture 3 gives 2 * 3 - 1 = 5, while picture 6
        // gives null.
        if (k == 0) return j <= 5 ? "StoryPopup_Prologue" + (2 * j - 1) : null;
        // Past the prologue, captions stop at picture 3 and at scenario 10.
        if (j > 3 || k > 10) return null;
        // The keys of chapters 1 and 2 have no part number, so "Scenario_2_3" gives
        // StoryPopup_Story2_3.
        if (k <= 2) return "StoryPopup_Story" + k + "_" + j;
        // From chapter 3 on, the keys are split into two parts. Pictures 1 and 2 take the first
        // two lines of part 1, and picture 3 takes the first line of part 2: "Scenario_7_2" gives
        // StoryPopup_Story7_1_2 and "Scenario_7_3" gives StoryPopup_Story7_2_1.
        return j < 3 ? "StoryPopup_Story" + k + "_1_" + j : "StoryPopup_Story" + k + "_2_1";
    }
}

/// <summary>
/// The page classes from here down have no code of their own. Each exists so that its type name
/// picks a row of StoryPages.Table, which makes the name itself data: rename one only together with
/// its row and its case in Create.
/// </summary>
public sealed class Story1 : StoryPage { }
public sealed class Story2 : StoryPage { }
public sealed class Story2_1 : StoryPage { }
public sealed class Story2_2 : StoryPage { }
public sealed class Story3 : StoryPage { }
public sealed class Story3_1 : StoryPage { }
public sealed class Story3_2 : StoryPage { }
public sealed class Story4 : StoryPage { }
public sealed class Story4_1 : StoryPage { }
public sealed class Story4_2 : StoryPage { }
public sealed class Story5 : StoryPage { }
public sealed class Story5_1 : StoryPage { }
public sealed class Story5_2 : StoryPage { }
public sealed class Story6_1 : StoryPage { }
public sealed class Story6_2 : StoryPage { }
public sealed class Story7_1 : StoryPage { }
public sealed class Story7_2 : StoryPage { }
public sealed class Story8_1 : StoryPage { }
public sealed class Story8_2 : StoryPage { }
public sealed class Story9_1 : StoryPage { }
public sealed class Story9_2 : StoryPage { }
public sealed class Story10_1 : StoryPage { }
public sealed class Story10_2 : StoryPage { }
/// <summary>
/// The lower-case initial has to stay, because the table compares its keys ordinally and "Ending_1"
/// would find no row.
/// </summary>
public sealed class ending_1 : StoryPage { }
public sealed class ending_2 : StoryPage { }
public sealed class ending_3 : StoryPage { }
public sealed class ending_4 : StoryPage { }
public sealed class ending_5 : StoryPage { }
public sealed class ending_6 : StoryPage { }
