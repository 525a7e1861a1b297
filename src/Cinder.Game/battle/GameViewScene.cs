using Cinder.Engine;
using Cinder.Engine.Scene;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Battle;

/// <summary>
/// The scene "Main" with the game view, entered straight on the stored save: the game state gets
/// the new-game reset and the static tables, reads the stored record, and the view is made. The
/// development start (--start-view game) and the tests enter the game view this way.
/// </summary>
public static class GameViewScene
{
    public const string Name = DataManager.MainSceneName;

    /// <summary>The maker of the other screens the game view shows (the game's composition sets it).</summary>
    public static IGameViewScreens Screens { get; set; } = null!;

    /// <summary>The view of the last load (null before one).</summary>
    public static GameMain? Current { get; private set; }

    /// <summary>Runs after the state is loaded and before the view is made (tests set the save up here).</summary>
    public static Action<DataManager>? BeforeView { get; set; }

    /// <summary>Runs once the view is made, before its first frame (tests hand it their neighbours here).</summary>
    public static Action<GameMain>? AfterView { get; set; }

    public static void Register()
    {
        ViewStartupGuard.Install();
        Scenes.Register(Name, Build);
    }

    private static void Build()
    {
        var dm = DataManager.instance;
        LoadStoredState(dm);
        if (!dm.TablesUsable)
        {
            Log.Error("TarquellGames The game data is damaged or missing; the game view is not started");
            Current = null;
            return;
        }
        BeforeView?.Invoke(dm);
        if (dm.ScreenSize.X <= 0) dm.ScreenSize = new System.Numerics.Vector2(Screen.DesignWidth, Screen.DesignHeight);
        dm.mSceneState = Cinder.Game.State.DefineEnum.SceneType.Game;
        Current = new SceneObject("GameMain").AddComponent<GameMain>();
        AfterView?.Invoke(Current);
        // Entered without the title: the load's message (a damaged record, a wrong password) shows here once the view's popups are up.
        dm.StartRoutine(ShowLoadNoticeOnceUp(dm));
    }

    private static System.Collections.IEnumerator ShowLoadNoticeOnceUp(DataManager dm)
    {
        yield return null;
        dm.ShowPendingLoadNotice();
    }

    /// <summary>The title's start-up work on the state: reset, tables, texts and the stored record.</summary>
    public static void LoadStoredState(DataManager dm)
    {
        dm.DataAllReset();
        dm.LocalDataRead();
        dm.ReadTextData();
        dm.ReadDataFile(false, null);
        dm.Storyinitialize();
        if (dm.m_vStageInfoList.Count == 0) Log.Warn("TarquellGames The stage table is empty; the world map shows no goals");
    }
}
