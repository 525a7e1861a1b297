/*
 * Shows a keyed text from the text manager in a label on the same object, fetched or added when
 * first needed. At start the key's text and font are applied unless setFlag is up; ForceText,
 * SetText and AddText raise it, while the text property does not, so a value written there before
 * start is replaced when a key is set.
 */
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.State;

namespace Cinder.Game.Presentation;

/// <summary>
/// A label with a text key: when the screen starts it shows the key's text in the chosen
/// language's font, unless code has already written a text into it.
/// </summary>
public sealed class TQLabel : Component
{
    public string TextKeyValue = "";
    public UILabel? mLabel;
    /// <summary>
    /// Language the font was last applied for; ApplyFontOnce does nothing while it equals the
    /// current language.
    /// </summary>
    public DefineEnum.TQCountryCode mCountryCode = Cinder.Game.State.DefineEnum.TQCountryCode.None;
    public bool setFlag;

    protected override void OnCreate()
    {
        mLabel = GetComponent<UILabel>() ?? SceneObject.AddComponent<UILabel>();
        mCountryCode = Cinder.Game.State.DefineEnum.TQCountryCode.None;
    }

    protected override void OnStart()
    {
        if (mLabel == null || setFlag) return;
        ApplyFontOnce();
        if (HasKey) mLabel.Text = TQTextLanguage.TextManager.instance.GetText(TextKeyValue);
    }

    /// <summary>
    /// The literal word "null" counts as no key, so the label keeps its existing text.
    /// </summary>
    private bool HasKey => !string.IsNullOrEmpty(TextKeyValue) && TextKeyValue != "null";

    private UILabel Label
    {
        get
        {
            if (mLabel != null) return mLabel;
            mLabel = GetComponent<UILabel>() ?? SceneObject.AddComponent<UILabel>();
            return mLabel;
        }
    }

    private void ApplyFontOnce()
    {
        var lang = DataManager.instance.m_eCountryCode;
        if (mCountryCode == lang) return;
        TQTextLanguage.TextManager.instance.SetFont(mLabel);
        mCountryCode = lang;
    }

    public string text
    {
        get => Label.Text;
        set
        {
            if (mLabel == null)
            {
                Label.Text = value;
                TQTextLanguage.TextManager.instance.SetFont(mLabel);
            }
            else mLabel.Text = value;
        }
    }

    public void ForceText(string value)
    {
        // Must be read before Label, whose getter fills mLabel.
        bool fetched = mLabel == null;
        Label.Text = value;
        if (fetched) ApplyFontOnce();
        setFlag = true;
    }

    public UILabel GetUILabel() => Label;

    public void SetText(string[] values)
    {
        var format = TQTextLanguage.TextManager.instance.GetText(TextKeyValue);
        string shown;
        // A pattern that asks for more values than given, such as "{0}/{1}" with one value, throws
        // and is shown unformatted.
        try { shown = string.Format(format, values); }
        catch (FormatException) { shown = format; }
        Label.Text = shown;
        setFlag = true;
    }

    public void AddText(string value)
    {
        bool fetched = mLabel == null;
        Label.Text = TQTextLanguage.TextManager.instance.GetText(TextKeyValue) + value;
        if (fetched) TQTextLanguage.TextManager.instance.SetFont(mLabel);
        setFlag = true;
    }

    public void SetForceColor(Cinder.Engine.Color colour) => Label.Color = colour;

    /// <summary>
    /// Reads only the cached label, so it gives 0 until one has been fetched, and never adds one.
    /// </summary>
    public float GetAlpha() => mLabel?.Alpha ?? 0f;
}

/// <summary>Base of the cells of the growth lists and the boss-stage list: the one redraw hook of the list-refresh registry.</summary>
public class CellBase : Component
{
    public virtual void UpdateData(int refreshType) { }
}
