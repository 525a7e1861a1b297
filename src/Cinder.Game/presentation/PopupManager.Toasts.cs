using System.Numerics;
using Cinder.Engine;
using Cinder.Game.Presentation;

namespace TQPopup;

// Toasts: a pool of 20 short messages that rise and fade by themselves over the game and the popups.
// They never join the popup stack, never dim the background or show the touch blocker, and are not
// closed by the back key. Each shown toast takes the next place of a render-queue ring of its own.
public sealed partial class PopupManager
{
    public const int ToastCount = 20;
    public const int ToastSortingOrder = 16;
    public const int MissionToastSortingOrder = 15;

    private void InitializeToasts() => ToastPopups.Initialize(PopupFolder + ToastPopupName, PopupParent?.Transform, ToastCount);

    /// <summary>Shows an already looked-up message in the next pooled toast (whether or not it is still showing).</summary>
    public void CreateToast(string msg, bool bottom)
    {
        var toast = ToastPopups.GetStorageObject();
        if (toast == null)
        {
            Log.Warn($"No toast to show \"{msg}\": the toast pool is empty");
            return;
        }
        var p = toast.Transform.LocalPosition;
        toast.Transform.LocalPosition = new Vector3(p.X, p.Y, 0);
        toast.Init(msg, bottom);
        AddToastObject(toast);
    }

    public void AddToastObject(ToastPopup toastObject) => AddToast(toastObject, ToastSortingOrder);
    public void AddMissionObject(ToastPopup toastObject) => AddToast(toastObject, MissionToastSortingOrder);
    public void AddBossToastObject(ToastPopup toastObject) => AddToast(toastObject, MissionToastSortingOrder);

    private void AddToast(PopupBase toast, int sortingOrder)
    {
        toast.SceneObject.SetActive(true);
        toast.Transform.SetParent(PopupParent?.Transform, false);
        toast.Transform.LocalScale = Vector3.One;
        toast.PopupAnimationTypeSetting();
        if (ToastPanelDepth > 6099)
        {
            ToastPanelDepth = 6050;
            ToastCreateTotalPanelDepthNumber = 65;
        }
        if (toast.m_Panel is { } panel)
        {
            panel.StartingRenderQueue = ToastPanelDepth;
            panel.Depth = ToastCreateTotalPanelDepthNumber;
            panel.SortingOrder = sortingOrder;
        }
        ToastPanelDepth += 2;
        ToastCreateTotalPanelDepthNumber += 1;
        toast.CreateInitialize();
        toast.m_bSettingComplete = true;
    }

    /// <summary>Hides every pooled toast at once, also those still fading.</summary>
    public void DeletePrevToast()
    {
        foreach (var t in ToastPopups.Storage) t?.SceneObject.SetActive(false);
    }
}
