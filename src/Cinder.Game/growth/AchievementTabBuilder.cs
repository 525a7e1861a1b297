using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Presentation;

namespace Cinder.Game.Growth;

/// <summary>
/// Makes the Achievement tab's scene: a header with the title earned and the collect-all button
/// under its cover, and a clipped list holding the special-mission panel and the achievement rows.
/// </summary>
public static class AchievementTabBuilder
{
    public const int HeaderHeight = 84;

    /// <summary>
    /// Builds the tab under <paramref name="root"/> in an area <paramref name="width"/> x
    /// <paramref name="height"/> whose top-centre is <paramref name="top"/>; the rows are built the
    /// first time the tab is active.
    /// </summary>
    public static AchievementTabScript Create(SceneObject root, int width, int height, Vector3 top, int panelDepth = 25, int sortingOrder = 20)
    {
        GrowthTemplates.EnsureRegistered();
        root.SetActive(false);
        var header = UIBuild.Child(root, "Header", top + new Vector3(0, -HeaderHeight / 2f, 0));
        var headerPanel = header.AddComponent<UIPanel>();
        headerPanel.Depth = panelDepth;
        headerPanel.SortingOrder = sortingOrder;
        UIBuild.Sprite(header, "Back", "panel_dark", width, HeaderHeight - 8, 1, sliced: true, atlas: UIBuild.Growth2Atlas);
        UIBuild.Sprite(header, "Trophy", "icon_trophy", 52, 52, 2, new Vector3(-width / 2f + 44, 0, 0), atlas: UIBuild.Growth2Atlas);
        var title = UIBuild.Label(header, "AchievementTitleLabel", "", 28, width - 340, 44, 3, UIBuild.Amber,
            new Vector3(-width / 2f + 80 + (width - 340) / 2f, 0, 0), UILabelAlignment.Left, outline: true, languageFont: true);
        var tab = root.AddComponent<AchievementTabScript>();
        var all = UIBuild.Button(header, "AutoAchievementObject", "btn_gold", 230, 64, 3, new Vector3(width / 2f - 130, 0, 0),
            tab.AchievementAutoGetButtonClick).Button;
        var allLabel = UIBuild.Label(all.SceneObject, "AchievementGetButtonLabel", "", 26, 210, 36, 4, UIBuild.Ink, new Vector3(0, 2, 0), languageFont: true);
        var cover = UIBuild.Sprite(header, "AchievementAutoUpgradeButtonLock", "btn_gray", 230, 64, 5, new Vector3(width / 2f - 130, 0, 0), sliced: true);
        cover.SceneObject.AddComponent<UIBoxCollider>();
        UIBuild.Sprite(cover.SceneObject, "Lock", "icon_lock", 30, 34, 6, new Vector3(-70, 0, 0), atlas: UIBuild.Growth2Atlas);
        var lockLabel = UIBuild.Label(cover.SceneObject, "AchievementLockLabel",
            string.Format(UIBuild.Text("Common_WaveOpen"), AchievementTabScript.CollectAllFromWave), 20, 150, 30, 6, UIBuild.Cream, new Vector3(20, 0, 0), languageFont: true);

        var panel = UIBuild.HeldScrollList(root, "CellPanel", width, height - HeaderHeight, panelDepth, sortingOrder, top + new Vector3(0, -HeaderHeight, 0));
        int rowW = (int)(RunePopup.Ratio * 720 * 0.96f);
        var mission = GrowthTemplates.BuildMissionPanel(panel.SceneObject, Math.Min(rowW, width - 4), tab.Mission, tab.ClickSpecialMissionReward);

        tab.CellPanel = panel;
        tab.AchievementTitleLabel = title;
        tab.AutoAchievementObject = all.SceneObject;
        tab.AchievementAutoUpgradeButtonLock = cover.SceneObject;
        tab.AchievementGetButtonLabel = allLabel;
        tab.AchievementLockLabel = lockLabel;
        tab.MissionCellObject = mission;
        root.SetActive(true);
        return tab;
    }
}
