using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>
/// The growth screens on the real game state: the presentation layers of scene "Main" (popups,
/// texts, sounds), the project's own built tables, a new game read from an empty store (so saves
/// are written), and a page under the UI root to build tabs on.
/// </summary>
public sealed class GrowthScreens : IDisposable
{
    public readonly PresentationWorld P;
    public readonly SceneObject Page;

    public GrowthScreens(string language = "en-US")
    {
        CommonHeader.ResetInstance();
        P = new PresentationWorld(language, startLanguage: true);
        var dm = P.Dm;
        dm.DataAllReset();
        dm.LocalDataRead();
        dm.ReadDataFile(false, null);
        dm.m_nLastPlayWave = 30; // past every counting gate
        Page = UIBuild.Child(P.Root.SceneObject, "GrowthPage");
        UIBuild.Panel(Page, 20, 3000);
        Step();
    }

    public DataManager Dm => P.Dm;
    public PopupManager Popups => P.Popups;

    public void Step(int frames = 1) => P.Step(frames);

    public EquipCharacterScript EquipmentTab() =>
        EquipCharacterScript.Create(Page, 680, 900, new Vector3(0, 500, 0));

    public void SetMaterial(DefineEnum.EquipmentType slot, int count) => Dm.m_vHeroItemData[(int)slot].nItemCount = count;

    /// <summary>The texts of the text popups open now.</summary>
    public List<string> TextPopups() => Popups.PopupList.OfType<TextPopup>().Select(p => p.TextLabel?.Text ?? "").ToList();

    /// <summary>Whether a popup of a type is open.</summary>
    public bool IsOpen(DefineEnum.PopupType type) => Popups.PopupList.Any(p => p.ePopupType == type && p.SceneObject.ActiveInHierarchy);

    /// <summary>Reads the stored save record back over the live state, as a restart would see it.</summary>
    public void ReloadFromStore()
    {
        Assert.NotEqual("", Cinder.Engine.Storage.Prefs.GetString(DataManager.SaveDataPreference, ""));
        Dm.ReadDataFile(false, null);
    }

    public void Dispose() => P.Dispose();
}
