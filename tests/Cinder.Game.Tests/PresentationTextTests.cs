/*
 * Checks how the language is chosen, how texts are looked up by key and which font a label gets,
 * then follows the result into a popup and a toast. Each test opens its own PresentationWorld, and
 * passes startLanguage, with or without a stored choice, where looked-up texts matter.
 */
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using TQTextLanguage;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

public class PresentationTextTests
{
    /// <summary>
    /// A stored number beats the system culture: 2 gives FR on a ko-KR system and 4 gives KR on
    /// en-US. With nothing stored, ja-JP and zh-Hant-TW find their own language, while de-DE and
    /// zh-CN fall back to US. The table is reread once in the rows without a stored choice and not
    /// at all in the others.
    /// </summary>
    [Theory]
    [InlineData(null, "de-DE", DefineEnum.TQCountryCode.US, 1, "Not enough magic stones.")]
    [InlineData(null, "ja-JP", DefineEnum.TQCountryCode.JP, 1, "魔石が足りません。")]
    [InlineData(2, "ko-KR", DefineEnum.TQCountryCode.FR, 0, "Pas assez de pierres magiques.")]
    [InlineData(null, "zh-CN", DefineEnum.TQCountryCode.US, 1, "Not enough magic stones.")]
    [InlineData(null, "zh-Hant-TW", DefineEnum.TQCountryCode.TW, 1, "魔石不足。")]
    [InlineData(4, "en-US", DefineEnum.TQCountryCode.KR, 0, "마석이 부족합니다.")]
    public void The_language_comes_from_the_stored_choice_or_the_system_and_is_stored(int? stored, string system,
        DefineEnum.TQCountryCode expected, int rereads, string text)
    {
        using var w = new PresentationWorld(system, startLanguage: true, storedLanguage: stored);
        Assert.Equal(expected, w.Dm.m_eCountryCode);
        // The language is written back as its enum number even when it came from the system.
        Assert.Equal((int)expected, Prefs.GetInt(TextManager.LanguagePreference));
        Assert.Equal(text, w.Texts.GetText(TextKeys.MagicStoneLack));
        Assert.Equal(rereads, w.Texts.TableRereads);
        Assert.Equal(text, w.Texts.GetText(TextKeys.MagicStoneLack)); // one reread at most
        Assert.Equal(rereads, w.Texts.TableRereads);
    }

    [Fact]
    public void A_missing_key_is_shown_as_itself_and_odd_codes_add_nothing()
    {
        using var w = new PresentationWorld(startLanguage: true);
        Assert.Equal("No_Such_Key_42", w.Texts.GetText("No_Such_Key_42"));
        // Empties the lists, so the checks below see only the three AddText calls.
        w.Texts.Reset();
        w.Texts.AddText(DefineEnum.TQCountryCode.None, "k", "v");
        w.Texts.AddText((DefineEnum.TQCountryCode)7, "k", "v");
        w.Texts.AddText(DefineEnum.TQCountryCode.FR, "k", "v");
        // Only the FR entry landed; None and the undefined code 7 were not diverted into English
        // or Korean.
        Assert.Single(w.Texts.FrenchTextList);
        Assert.Empty(w.Texts.EnglishTextList);
        Assert.Empty(w.Texts.KoreanTextList);
    }

    [Theory]
    [InlineData(DefineEnum.TQCountryCode.US, false)]
    [InlineData(DefineEnum.TQCountryCode.KR, false)]
    [InlineData(DefineEnum.TQCountryCode.JP, true)]
    [InlineData(DefineEnum.TQCountryCode.FR, true)]
    public void Labels_keep_their_font_in_english_and_korean_and_take_the_fallback_elsewhere(DefineEnum.TQCountryCode code, bool changed)
    {
        using var w = new PresentationWorld();
        w.Dm.m_eCountryCode = code;
        var label = new Cinder.Engine.Scene.SceneObject("L").AddComponent<UILabel>();
        w.Texts.SetFont(label);
        // A null Font means SetFont left the label as it was.
        Assert.Equal(changed, label.Font != null);
        // A null label must be tolerated without an exception.
        w.Texts.SetFont(null);
        var forced = new Cinder.Engine.Scene.SceneObject("F").AddComponent<UILabel>();
        // Unlike SetFont, this assigns newFont whatever the language, so it is expected in the US
        // and KR rows too.
        w.Texts.SetForceFont(forced);
        Assert.Same(w.Texts.newFont, forced.Font);
    }

    [Fact]
    public void The_text_popup_and_the_toast_show_korean_and_french()
    {
        foreach (var (code, ok, notice) in new[]
        {
            (DefineEnum.TQCountryCode.KR, "확인", "마석이 부족합니다."),
            (DefineEnum.TQCountryCode.FR, "OK", "Pas assez de pierres magiques."),
        })
        {
            // Disposed at the end of each pass, so French starts in a fresh world.
            using var w = new PresentationWorld(startLanguage: true, storedLanguage: (int)code);
            w.Popups.CreateToast(w.Texts.GetText(TextKeys.MagicStoneLack), false);
            w.Popups.CreateTextPopup(w.Texts.GetText(TextKeys.MagicStoneLack), false, DefineEnum.PopupAddType.Overlap);
            var text = (TextPopup)w.Popups.PopupList[0];
            Assert.Equal((ok, notice), (text.OKLabel!.Text, text.TextLabel!.Text));
            // The first toast sits in slot 1, not slot 0.
            Assert.Equal(notice, w.Popups.ToastPopups.Storage[1]!.TextLabel!.text);
            Assert.Equal(code == DefineEnum.TQCountryCode.FR, text.TextLabel.Font != null);
        }
    }
}
