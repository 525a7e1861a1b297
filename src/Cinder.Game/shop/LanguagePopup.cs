using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The language choice: the six languages, each under its own name in its own script, the one in
/// use marked. A tap stores the choice, saves the game and restarts it in the new language.
/// </summary>
public sealed class LanguagePopup : DialogPopup
{
    /// <summary>Units between two rows.</summary>
    public const float RowGap = 8f;

    public UILabel? TitleLabel;
    /// <summary>The clipped, scrollable panel that holds the rows.</summary>
    public UIPanel? CellPanel;
    /// <summary>The row template.</summary>
    public Template? CellObject;
    public List<LanguageCellObject> CellObjectList = new();

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (TitleLabel != null)
        {
            Texts.SetForceFont(TitleLabel);
            TitleLabel.Text = T(TextKeys.LanguagePopupTitleText);
        }
        if (CellPanel != null && m_Panel != null)
        {
            CellPanel.Depth = m_Panel.Depth + 1;
            CellPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 20;
        }
        CreateInit();
    }

    /// <summary>Makes the six rows from the row template.</summary>
    public override void CreateInit()
    {
        if (CellObject == null || CellPanel == null || CellObjectList.Count > 0) return;
        for (var code = Cinder.Game.State.DefineEnum.TQCountryCode.US; code <= DefineEnum.TQCountryCode.TW; code++)
        {
            var row = SceneObject.Instantiate(CellObject, CellPanel.Transform);
            row.Name = "LanguageCell" + (int)code;
            row.SetActive(true);
            row.Transform.LocalScale = Vector3.One;
            row.Transform.LocalPosition = Vector3.Zero;
            var cell = row.GetComponent<LanguageCellObject>()!;
            cell.DataSetting(code);
            cell.SetWidth(576);
            CellObjectList.Add(cell);
        }
        // The first row sits at the top of the panel; the others stack under it.
        var first = CellObjectList[0];
        first.Transform.LocalPosition = new Vector3(0, CellPanel.ViewSize.Y / 2f - first.Height / 2f - RowGap, 0);
        ResetScroll();
        CellRePosition();
    }

    public override void EnablePopup()
    {
        if (CellPanel != null && m_Panel != null)
        {
            CellPanel.Depth = m_Panel.Depth + 1;
            CellPanel.SortingOrder = m_Panel.SortingOrder + 1;
            CellPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 1;
        }
        int width = CellPanel != null ? (int)(CellPanel.ViewSize.X * 0.9f) : 576;
        foreach (var c in CellObjectList) c.SetWidth(width);
        ResetScroll();
        CellRePosition();
    }

    private void ResetScroll() => CellPanel?.GetComponent<UIScrollView>()?.ResetPosition();

    /// <summary>Stacks the rows downwards from the first, 8 units apart.</summary>
    public void CellRePosition()
    {
        for (int i = 1; i < CellObjectList.Count; i++)
        {
            var prev = CellObjectList[i - 1];
            var cell = CellObjectList[i];
            float y = prev.Transform.LocalPosition.Y - prev.Height / 2f - (cell.Height / 2f + RowGap);
            cell.Transform.LocalPosition = new Vector3(0, y, 0);
        }
    }
}

/// <summary>One row of the language choice.</summary>
public sealed class LanguageCellObject : Component
{
    public const string InUseSprite = "backUI_5";

    public UILabel? LanguageLabel;
    public DefineEnum.TQCountryCode CountryCode;
    public UISprite? BackgroundSprite;
    public UIButton? Button;

    protected override void OnCreate() => TQTextLanguage.TextManager.instance.SetForceFont(LanguageLabel);

    public int Height => BackgroundSprite?.Height ?? 96;

    public void SetWidth(int width)
    {
        if (BackgroundSprite != null) BackgroundSprite.Width = width;
        if (LanguageLabel != null) LanguageLabel.Width = Math.Max(40, width - 120);
    }

    public void DataSetting(DefineEnum.TQCountryCode codeType)
    {
        CountryCode = codeType;
        if (PreferencesPopup.NativeName(codeType) is { } name && LanguageLabel != null) LanguageLabel.Text = name;
        if (CountryCode == DataManager.instance.m_eCountryCode)
        {
            if (BackgroundSprite != null) BackgroundSprite.SpriteName = InUseSprite;
            if (Button != null) Button.NormalSprite = InUseSprite;
        }
    }

    public void ClickButton()
    {
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        var dm = DataManager.instance;
        dm.m_eCountryCode = CountryCode;
        SaveLanguageData();
        dm.Commit("language");
        dm.reboot();
    }

    /// <summary>Stores the chosen code under "LanguageSave" and writes the preferences out at once.</summary>
    public void SaveLanguageData()
    {
        Prefs.SetInt(TQTextLanguage.TextManager.LanguagePreference, (int)DataManager.instance.m_eCountryCode);
        Prefs.Save();
    }
}
