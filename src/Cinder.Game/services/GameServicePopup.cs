using System.Globalization;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>The text keys of the game service's own screens.</summary>
public static class GameServiceTexts
{
    public const string LeaderboardTitle = "GameService_LeaderboardTitle";
    public const string AchievementTitle = "GameService_AchievementTitle";
    public const string BoardWave = "GameService_BoardWave";
    public const string BoardKills = "GameService_BoardKills";
    public const string NoScores = "GameService_NoScores";
    public const string NoAchievements = "GameService_NoAchievements";
    public const string AchieveKills = "GameService_AchieveKills";
    public const string AchieveWave = "GameService_AchieveWave";
    public const string AchieveEquip = "GameService_AchieveEquip";
    public const string Unlocked = "GameService_Unlocked";
    public const string UnlockedCount = "GameService_UnlockedCount";

    public static readonly string[] All =
        [LeaderboardTitle, AchievementTitle, BoardWave, BoardKills, NoScores, NoAchievements, AchieveKills, AchieveWave, AchieveEquip, Unlocked, UnlockedCount,
         .. WorldLeaderboard.Texts];
}

/// <summary>
/// The leaderboard and achievement screens of the desktop game service: a card with the ember title
/// ribbon, an optional summary line, a scrolling list of rows (a name on the left, the best score or
/// the state on the right) or a line saying there is nothing yet, and a close button. It is made on
/// request and destroyed once closed; Escape closes it as the back key closes every popup.
/// </summary>
public sealed class GameServicePopup : DialogPopup
{
    public const string TemplatePath = PopupManager.PopupFolder + nameof(GameServicePopup);

    public const int CardWidth = 640, CardHeight = 940, ListWidth = 580, ListHeight = 640, RowHeight = 92, RowGap = 10;

    /// <summary>
    /// One row: the shown name, the value on the right, whether it is reached (drawn teal with a
    /// tick), the rank drawn at its left in place of the icon (a ranking's row), and whether it is
    /// the player's own (drawn highlighted).
    /// </summary>
    public readonly record struct Row(string Name, string Value, bool Done = false, string? Rank = null, bool Mine = false);

    public enum Kind { Leaderboards, Achievements }

    public UILabel? TitleLabel, SummaryLabel, EmptyLabel, CloseLabel;
    public UIPanel? ListPanel;
    public UIScrollView? ListScroll;
    public Kind Shows;
    public readonly List<SceneObject> RowObjects = new();

    /// <summary>The open one of this kind, if any (the settings screen's buttons open at most one at a time).</summary>
    public static GameServicePopup? OpenOf(Kind kind) =>
        PopupManager.instance.PopupList.OfType<GameServicePopup>().FirstOrDefault(p => p.Shows == kind && !p.m_bDeletePossibleFlag);

    public static void EnsureRegistered() => UIBuild.RegisterTemplate(TemplatePath, Build);

    /// <summary>Opens the screen laid over what is open; null when the popup manager refuses (another popup is being made).</summary>
    public static GameServicePopup? Open(Kind kind, string title, string summary, IReadOnlyList<Row> rows, string emptyText)
    {
        if (OpenOf(kind) is { } open) return open;
        EnsureRegistered();
        var manager = PopupManager.instance;
        string path = manager.PopupPath;
        manager.PopupPath = TemplatePath;
        SceneObject? made;
        try { made = manager.CreatePopup(DefineEnum.PopupType.Max, DefineEnum.PopupAddType.Overlap); }
        finally { manager.PopupPath = path; }
        var popup = made?.GetComponent<GameServicePopup>();
        if (popup == null)
        {
            Log.Warn($"TarquellGames The {kind} screen could not be opened now");
            return null;
        }
        popup.Shows = kind;
        popup.Fill(title, summary, rows, emptyText);
        return popup;
    }

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (CloseLabel != null) CloseLabel.Text = T(TextKeys.Common_Close);
        LanguageFont(TitleLabel, SummaryLabel, EmptyLabel, CloseLabel);
    }

    // The manager lays the popup out before this call: the list's panel goes just above it.
    public override void CreateInit()
    {
        if (ListPanel == null || m_Panel == null) return;
        ListPanel.Depth = m_Panel.Depth + 1;
        ListPanel.SortingOrder = m_Panel.SortingOrder + 1;
        ListPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 1;
    }

    /// <summary>Writes the title and the summary and lays out one row per entry, or the empty line.</summary>
    public void Fill(string title, string summary, IReadOnlyList<Row> rows, string emptyText)
    {
        if (TitleLabel != null) TitleLabel.Text = title;
        if (SummaryLabel != null)
        {
            SummaryLabel.Text = summary;
            SummaryLabel.SceneObject.SetActive(summary.Length > 0);
        }
        foreach (var o in RowObjects) SceneObject.Destroy(o);
        RowObjects.Clear();
        if (EmptyLabel != null)
        {
            EmptyLabel.Text = emptyText;
            EmptyLabel.SceneObject.SetActive(rows.Count == 0);
        }
        if (ListPanel == null) return;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = MakeRow(ListPanel.SceneObject, i, rows[i]);
            row.Transform.LocalPosition = new Vector3(0, -RowHeight / 2f - RowGap / 2f - i * (RowHeight + RowGap), 0);
            RowObjects.Add(row);
        }
        ListScroll?.ResetPosition();
        ListPanel.ClipOffset = Vector2.Zero;
        ListPanel.Transform.LocalPosition = Vector3.Zero;
    }

    private SceneObject MakeRow(SceneObject list, int index, Row r)
    {
        const int width = ListWidth - 20;
        var band = UIBuild.Sprite(list, "Row" + index, r.Done || r.Mine ? "backUI_5" : "row_band", width, RowHeight, 3, sliced: true, atlas: UIBuild.AtlasOf(r.Done || r.Mine ? "backUI_5" : "row_band"));
        band.SceneObject.AddComponent<UIBoxCollider>(); // a drag on a row scrolls the list
        float left = -width / 2f;
        if (r.Rank != null)
        {
            var rank = UIBuild.Paragraph(band.SceneObject, "RankLabel", r.Rank, r.Rank.Length > 3 ? 24 : 32, 72, 44, left + 44, 2, UIBuild.Ink, 5);
            LanguageFont(rank);
        }
        else
        {
            var icon = UIBuild.Sprite(band.SceneObject, "RowIcon", Shows == Kind.Leaderboards ? "icon_podium" : "icon_trophy", 52, 52, 4,
                new Vector3(left + 44, 0, 0), atlas: UIBuild.AtlasOf(Shows == Kind.Leaderboards ? "icon_podium" : "icon_trophy"));
            if (Shows == Kind.Achievements && !r.Done) icon.Alpha = 0.45f;
        }
        // The name takes up to two lines; the value stays on one, made smaller when it is long.
        const int nameWidth = 250, valueWidth = 190;
        var name = UIBuild.Paragraph(band.SceneObject, "NameLabel", r.Name, 28, nameWidth, RowHeight - 16, left + 84 + nameWidth / 2f, 2, UIBuild.Ink, 5);
        name.Alignment = UILabelAlignment.Left;
        var value = UIBuild.Paragraph(band.SceneObject, "ValueLabel", r.Value, 28, valueWidth, 40, width / 2f - 18 - valueWidth / 2f, 2,
            r.Done ? UIBuild.Teal : UIBuild.Muted, 5);
        value.Alignment = UILabelAlignment.Right;
        value.MultiLine = false;
        if (Shows == Kind.Leaderboards) value.Color = UIBuild.Ink;
        if (r.Done) UIBuild.Sprite(band.SceneObject, "DoneMark", "check_mark", 34, 34, 6, new Vector3(width / 2f - 18 - valueWidth - 10, 0, 0), atlas: UIBuild.Dialogs);
        LanguageFont(name, value);
        return band.SceneObject;
    }

    // A closed copy is made again at the next opening: this one goes with its rows.
    public override void DisablePopup()
    {
        if (m_bDeletePossibleFlag && !SceneObject.IsDestroyed) SceneObject.Destroy(SceneObject);
    }

    internal static void Build(SceneObject root)
    {
        var f = UIBuild.PopupWindow(root, CardWidth, CardHeight, sortingOrder: PopupManager.CreatedSortingOrder, cardTakesTouches: true);
        var w = f.Window;
        var title = UIBuild.Ribbon(w, "TitleLabel", 480, CardHeight / 2f - 23);
        var cross = UIBuild.CloseCross(w, CardWidth / 2f - 30, CardHeight / 2f - 40);
        var summary = UIBuild.Paragraph(w, "SummaryLabel", "", 26, ListWidth, 36, 0, CardHeight / 2f - 110, UIBuild.Muted);
        float listTop = CardHeight / 2f - 140;
        UIBuild.Sprite(w, "ListWell", "input_field", ListWidth + 16, ListHeight + 16, 2, new Vector3(0, listTop - ListHeight / 2f, 0), sliced: true, atlas: UIBuild.Dialogs);
        var holder = UIBuild.Child(w, "ListHolder", new Vector3(0, listTop, 0));
        var (panel, scroll) = UIBuild.ClipList(UIBuild.Child(holder, "ListPanel"), ListWidth, ListHeight, 1);
        scroll.DragEffect = UIScrollDragEffect.MomentumAndSpring;
        var empty = UIBuild.Paragraph(w, "EmptyLabel", "", 30, ListWidth - 80, 200, 0, listTop - ListHeight / 2f, UIBuild.Muted, 5);
        empty.SceneObject.SetActive(false);
        var close = UIBuild.CaptionButton(w, "OkButton", "btn_teal", 280, 88, 0, -CardHeight / 2f + 70);
        var popup = root.AddComponent<GameServicePopup>();
        popup.TitleLabel = title;
        popup.SummaryLabel = summary;
        popup.EmptyLabel = empty;
        popup.CloseLabel = close.Caption;
        popup.ListPanel = panel;
        popup.ListScroll = scroll;
        popup.MainBackgroundSprite = f.Card;
        close.Button.AddClick(popup.ClosePopup);
        cross.AddClick(popup.ClosePopup);
    }

    /// <summary>A count as the game writes counts: digits grouped by commas.</summary>
    public static string Count(long n) => n.ToString("#,##0", CultureInfo.InvariantCulture);
}
