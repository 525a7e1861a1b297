using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Text;
using Cinder.Engine.Widgets;
using TQ.Patten;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace TQTextLanguage;

/// <summary>
/// Every visible text of the game in six languages, looked up by key in the chosen language, and
/// the font rule: labels keep their own font in US English and Korean and take the fallback font
/// in the other languages. The language is chosen once per launch; a change goes through the
/// stored preference and a restart.
/// </summary>
public sealed class TextManager : Component, ITextTableTarget, ITextLookup
{
    /// <summary>The preference that keeps the chosen language's code.</summary>
    public const string LanguagePreference = "LanguageSave";

    private static TextManager? _instance;

    static TextManager() => EngineCore.ResetHooks += () => _instance = null;

    /// <summary>The text manager: found in the scene, or made (kept across scene loads) on first use.</summary>
    public static TextManager instance => PersistentInstance.Get(ref _instance, "TextManager");

    public Dictionary<string, string> KoreanTextList = new();
    public Dictionary<string, string> EnglishTextList = new();
    public Dictionary<string, string> SpainishTextList = new();
    public Dictionary<string, string> JapaneseTextList = new();
    public Dictionary<string, string> FrenchTextList = new();
    public Dictionary<string, string> ChineseTraditionalTextList = new();

    /// <summary>The active dictionary, the only one lookups read; null until the first selection.</summary>
    public Dictionary<string, string>? TextList;

    /// <summary>The fallback font given to labels outside US English and Korean.</summary>
    public Font? newFont;

    /// <summary>Times the text table was read again because the active dictionary was empty.</summary>
    public int TableRereads { get; private set; }

    private bool _rereading;

    protected override void OnCreate()
    {
        KoreanTextList = new();
        EnglishTextList = new();
        SpainishTextList = new();
        JapaneseTextList = new();
        FrenchTextList = new();
        ChineseTraditionalTextList = new();
        newFont = Fonts.Default;
        DataManager.TextTarget = TableTarget;
        DataManager.instance.Texts = this;
    }

    /// <summary>What the game tells the player when the tables are broken (in English when the text table itself is gone).</summary>
    public static string GameDataDamagedMessage()
    {
        var text = instance.GetText(TextKeys.GameDataDamagedText);
        return text == TextKeys.GameDataDamagedText
            ? "The game's data is missing or damaged, so the game cannot start.\nPlease install the game again. Your saved progress is kept."
            : text;
    }

    // The text table is handed to whichever manager is current, made on first use, so that the
    // table can be read before anything else has asked for the manager.
    private static readonly ITextTableTarget TableTarget = new CurrentManager();

    private sealed class CurrentManager : ITextTableTarget
    {
        public void Reset() => instance.Reset();
        public void AddText(DefineEnum.TQCountryCode country, string key, string text) => instance.AddText(country, key, text);
        public void LoadText() => instance.LoadText();
    }

    /// <summary>Where the table reader hands the text table's rows: the current text manager.</summary>
    public static ITextTableTarget TableReader => TableTarget;

    /// <summary>The language code the system-language rule gives for a culture name ("fr-CA", "zh-Hant-TW", "de").</summary>
    public static DefineEnum.TQCountryCode SystemLanguageCode(string? culture)
    {
        var name = (culture ?? "").Trim().Replace('_', '-').ToLowerInvariant();
        string lang = name.Split('-')[0];
        switch (lang)
        {
            case "fr": return DefineEnum.TQCountryCode.FR;
            case "ja": return DefineEnum.TQCountryCode.JP;
            case "ko": return DefineEnum.TQCountryCode.KR;
            case "es": return DefineEnum.TQCountryCode.ES;
            case "zh":
                // Traditional: the script tag, or a region that writes it.
                if (name.Contains("hant") || name.EndsWith("-tw") || name.EndsWith("-hk") || name.EndsWith("-mo") || name == "zh-cht")
                    return DefineEnum.TQCountryCode.TW;
                return DefineEnum.TQCountryCode.US;
            default: return DefineEnum.TQCountryCode.US;
        }
    }

    private Dictionary<string, string>? MapOf(DefineEnum.TQCountryCode code) => code switch
    {
        DefineEnum.TQCountryCode.KR => KoreanTextList,
        DefineEnum.TQCountryCode.US => EnglishTextList,
        DefineEnum.TQCountryCode.ES => SpainishTextList,
        DefineEnum.TQCountryCode.JP => JapaneseTextList,
        DefineEnum.TQCountryCode.FR => FrenchTextList,
        DefineEnum.TQCountryCode.TW => ChineseTraditionalTextList,
        _ => null,
    };

    /// <summary>The text of a key in the active dictionary; the key itself when it is not there.</summary>
    public string GetText(string codeKey)
    {
        if ((TextList == null || TextList.Count == 0) && !_rereading)
        {
            _rereading = true;
            try
            {
                TableRereads++;
                DataManager.instance.ReadTextData();
            }
            finally { _rereading = false; }
        }
        if (codeKey != null && TextList != null && TextList.TryGetValue(codeKey, out var text)) return text;
        return codeKey ?? "";
    }

    /// <summary>Empties the six per-language maps (the active dictionary stays).</summary>
    public void Reset()
    {
        KoreanTextList.Clear();
        EnglishTextList.Clear();
        SpainishTextList.Clear();
        JapaneseTextList.Clear();
        FrenchTextList.Clear();
        ChineseTraditionalTextList.Clear();
    }

    /// <summary>Adds a pair to a language's map; a repeated key keeps its first text.</summary>
    public void AddText(DefineEnum.TQCountryCode CountryCode, string title, string text)
    {
        var map = MapOf(CountryCode);
        if (map == null || title == null) return;
        map.TryAdd(title, text ?? "");
    }

    /// <summary>Makes the system language's texts active (the chosen language is neither read nor written).</summary>
    public void LoadText()
    {
        TextList = null;
        Select(SystemLanguageCode(Application.SystemLanguage));
    }

    /// <summary>Makes the chosen language's texts active, choosing the system language when none is chosen, and stores the code.</summary>
    public void TextInitialize()
    {
        var dm = DataManager.instance;
        if (dm.m_eCountryCode != Cinder.Game.State.DefineEnum.TQCountryCode.None)
        {
            var code = dm.m_eCountryCode;
            Select(MapOf(code) != null ? code : DefineEnum.TQCountryCode.US);
        }
        else
        {
            var code = SystemLanguageCode(Application.SystemLanguage);
            Select(code);
            dm.m_eCountryCode = code;
        }
        Prefs.SetInt(LanguagePreference, (int)dm.m_eCountryCode);
        Prefs.Save();
    }

    // The copy becomes what lookups read; the source is emptied until the table is read again.
    private void Select(DefineEnum.TQCountryCode code)
    {
        var map = MapOf(code) ?? EnglishTextList;
        TextList = new Dictionary<string, string>(map);
        map.Clear();
    }

    /// <summary>The font rule: US English and Korean keep the label's font; the others take the fallback font.</summary>
    public void SetFont(UILabel? label)
    {
        if (label == null) return;
        var code = DataManager.instance.m_eCountryCode;
        if (code is DefineEnum.TQCountryCode.US or DefineEnum.TQCountryCode.KR) return;
        label.Font = newFont ?? Fonts.Default;
    }

    /// <summary>Gives a label the fallback font whatever the language.</summary>
    public void SetForceFont(UILabel? label)
    {
        if (label != null) label.Font = newFont ?? Fonts.Default;
    }
}
