using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using TQ.Patten;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace TQPopup;

/// <summary>
/// The one service through which every screen opens and closes popups. It makes one popup of every
/// registered type at start and reuses it, makes text popups on request (laid over, pushed or
/// replacing the top one) and destroys them when they close, keeps the stack of open popups and
/// layers each new one above the others, fades the shared dimmed background, shows the touch
/// blocker while popups are open, refuses new creations while one is under way, closes the top
/// popup on the back key, and owns the toast pool.
/// </summary>
public sealed partial class PopupManager : Component, IPopupService
{
    /// <summary>The resource folder of the popup templates (a type's template bears the type's name).</summary>
    public const string PopupFolder = "Popup/";
    public const string TextPopupName = "TextPopup";
    public const string ToastPopupName = "ToastPopup";

    public const int BaseRenderQueue = 6050;
    public const int BaseDepth = 60;
    public const int RegisteredSortingOrder = 15;
    public const int CreatedSortingOrder = 60;

    /// <summary>Alpha of the dimmed background while popups are open, and the seconds of its fade.</summary>
    public const float BackgroundAlpha = 0.7f;
    public const float BackgroundFadeSeconds = 0.25f;

    private static PopupManager? _instance;

    static PopupManager() => EngineCore.ResetHooks += () => _instance = null;

    /// <summary>The manager: found in the scene, or made (kept across scene loads) on first use.</summary>
    public static PopupManager instance => PersistentInstance.Get(ref _instance, "PopupManager");

    public SceneObject? PopupParent;
    public UISprite? Bakcground;
    public SceneObject? TouchBlockingObject;
    public List<PopupBase> PopupList = new();
    public bool PopupUseTouchImpossible;
    public int PanelDepth = BaseRenderQueue;
    public int ToastPanelDepth = 6055;
    public int ToastCreateTotalPanelDepthNumber = 65;
    public string PopupPath = "";
    public TQStorageObject<ToastPopup> ToastPopups = new();
    public Dictionary<DefineEnum.PopupType, PopupBase> mPopupGeneric = new();

    private DataManager? _dm;

    protected override void OnCreate()
    {
        PopupList = new List<PopupBase>();
        PopupReset();
        PopupParent ??= SceneObject.Find("PopupParent");
        InitializeToasts();
        _dm = DataManager.instance;
        _dm.Popups = this;
        _dm.NoticeRequested += OnNotice;
        _dm.CloseAllPopupsRequested += CloseAllPopup;
    }

    protected override void OnDestroy()
    {
        if (_dm == null) return;
        _dm.NoticeRequested -= OnNotice;
        _dm.CloseAllPopupsRequested -= CloseAllPopup;
        if (ReferenceEquals(_dm.Popups, this)) _dm.Popups = null;
    }

    private void OnNotice(string textKey) =>
        CreateTextPopup(TQTextLanguage.TextManager.instance.GetText(textKey), false, DefineEnum.PopupAddType.Overlap);

    /// <summary>Registration: one popup of every type, made from its template, parked inactive under the popup parent.</summary>
    protected override void OnStart()
    {
        mPopupGeneric.Clear();
        var missing = new List<string>();
        for (var type = Cinder.Game.State.DefineEnum.PopupType.ExitPopup; type < DefineEnum.PopupType.Max; type++)
            if (!Register(type)) missing.Add(type.ToString());
        if (missing.Count > 0)
            Log.Info($"Popups without a template (not opened until one is made): {string.Join(", ", missing)}");
    }

    private readonly HashSet<DefineEnum.PopupType> _faulty = new();

    /// <summary>Makes the one popup of a type from its template, parked inactive; false when the type has no template.</summary>
    private bool Register(DefineEnum.PopupType type)
    {
        string name = type.ToString();
        if (!Resources.HasTemplate(PopupFolder + name)) return false;
        var template = Resources.LoadTemplate(PopupFolder + name)!;
        var obj = SceneObject.Instantiate(template, new Vector3(0, 0, 800), Transform.Rotation);
        obj.Transform.SetParent(PopupParent?.Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(false);
        var popup = FindPopupOfClass(obj, name);
        if (popup == null)
        {
            Log.Error($"Popup template {PopupFolder}{name} has no popup of the class {name}; the type stays unregistered");
            _faulty.Add(type);
            return true;
        }
        Add(type, popup);
        return true;
    }

    private static PopupBase? FindPopupOfClass(SceneObject obj, string className)
    {
        foreach (var c in obj.Components)
            if (c is PopupBase p && !c.IsDestroyed && c.GetType().Name == className) return p;
        return null;
    }

    private void Add<T>(DefineEnum.PopupType type, T popup) where T : PopupBase => mPopupGeneric[type] = popup;

    private T? GetValue<T>(DefineEnum.PopupType type) where T : PopupBase
    {
        // A template registered after the start (a scene that brings its own) is made on first use.
        if (!mPopupGeneric.ContainsKey(type) && !_faulty.Contains(type) && type is >= Cinder.Game.State.DefineEnum.PopupType.ExitPopup and < DefineEnum.PopupType.Max) Register(type);
        return mPopupGeneric.TryGetValue(type, out var p) && p is T t && !p.IsDestroyed ? t : null;
    }

    private T? GetPopupFromLocalData<T>(DefineEnum.PopupType type) where T : PopupBase => GetValue<T>(type);

    // ----- opening -----

    /// <summary>
    /// Opens the registered popup of a type and returns it, or null when the type has no registered
    /// popup of class T. A type that is already open is returned as it is, without a second entry.
    /// </summary>
    public T? CreatePopup<T>(DefineEnum.PopupType type) where T : PopupBase
    {
        var popup = GetValue<T>(type);
        if (popup == null) return null;
        if (PopupList.Contains(popup)) return popup;
        PopupInitialize(popup, type);
        return popup;
    }

    private void PopupInitialize(PopupBase popup, DefineEnum.PopupType type)
    {
        if (PopupList.Count == 0) StartRoutine(BackgroundAction(true));
        popup.ePopupType = type;
        foreach (var o in popup.ActiveObjects) o?.SetActive(true);
        // The narrow-screen fix, once per popup; it waits until the screen has been measured, so
        // that a popup opened before then is not shrunk to nothing for good.
        float screenX = DataManager.instance.ScreenSize.X;
        if (!popup.mSizeFixInit && screenX > 0)
        {
            var main = popup.MainBackgroundSprite;
            if (main != null && screenX < main.Width)
            {
                float k = screenX / 720f;
                main.SetSize((int)(main.Width * k), (int)(main.Height * k));
            }
            popup.mSizeFixInit = true;
        }
        popup.Transform.SetParent(PopupParent?.Transform, false);
        popup.Transform.LocalScale = Vector3.One;
        popup.PopupAnimationTypeSetting();
        int renderQueue = getTopPanelDepth(), depth = getTopUiDepth();
        SetLayer(popup, renderQueue, depth, RegisteredSortingOrder);
        popup.SceneObject.SetActive(true);
        PopupList.Add(popup);
        popup.m_bSettingComplete = true;
        PopupUseTouchImpossible = false;
        popup.BackgroundObject?.SetActive(true);
        TouchBlockingObject?.SetActive(true);
    }

    private static void SetLayer(PopupBase popup, int renderQueue, int depth, int sortingOrder)
    {
        var panel = popup.m_Panel;
        if (panel == null) return;
        panel.StartingRenderQueue = renderQueue;
        panel.Depth = depth;
        panel.SortingOrder = sortingOrder;
    }

    /// <summary>The render queue above every open popup: 6050, or 60 above the highest at or over it.</summary>
    public int getTopPanelDepth()
    {
        int r = BaseRenderQueue;
        foreach (var p in PopupList)
        {
            int q = p.m_Panel?.StartingRenderQueue ?? 0;
            if (q >= r) r = q + 60;
        }
        return r;
    }

    /// <summary>The panel depth above every open popup: 60, or 3 above the highest at or over it.</summary>
    public int getTopUiDepth()
    {
        int d = BaseDepth;
        foreach (var p in PopupList)
        {
            int q = p.m_Panel?.Depth ?? 0;
            if (q >= d) d = q + 3;
        }
        return d;
    }

    /// <summary>Makes and opens a text popup showing an already looked-up text; ignored while a creation is under way.</summary>
    public void CreateTextPopup(string Text, bool Unique, DefineEnum.PopupAddType AddType)
    {
        if (PopupUseTouchImpossible || !IsWayOfAdding(AddType)) return;
        var popup = Instantiate(PopupFolder + TextPopupName);
        if (popup == null) return;
        PopupUseTouchImpossible = true;
        if (PopupList.Count == 0) StartRoutine(BackgroundAction(true));
        popup.mUnique = Unique;
        if (popup is TextPopup text && text.TextLabel != null) text.TextLabel.Text = Text ?? "";
        Stack(popup, AddType);
    }

    /// <summary>Makes a popup from the template at <see cref="PopupPath"/>; null when refused.</summary>
    public SceneObject? CreatePopup(DefineEnum.PopupType type, DefineEnum.PopupAddType AddType)
    {
        if (type != Cinder.Game.State.DefineEnum.PopupType.BuffAdPopup) DataManager.instance.GM?.AutoUnCheck();
        if (PopupUseTouchImpossible || !IsWayOfAdding(AddType)) return null;
        var popup = Instantiate(PopupPath);
        if (popup == null) return null;
        PopupUseTouchImpossible = true;
        if (PopupList.Count == 0) StartRoutine(BackgroundAction(true));
        popup.ePopupType = type;
        Stack(popup, AddType);
        return popup.SceneObject;
    }

    // Anything but the three ways adds nothing; it is refused before a copy is made, so that it
    // neither leaves a copy behind nor refuses the creations after it.
    private static bool IsWayOfAdding(DefineEnum.PopupAddType addType)
    {
        if (addType is DefineEnum.PopupAddType.Overlap or DefineEnum.PopupAddType.Push or DefineEnum.PopupAddType.PrevDelete) return true;
        Log.Warn($"Popup add type {addType} is not a way of adding; the popup is not opened");
        return false;
    }

    private PopupBase? Instantiate(string path)
    {
        var template = string.IsNullOrEmpty(path) ? null : Resources.LoadTemplate(path);
        if (template == null)
        {
            Log.Error($"Popup template \"{path}\" is missing; the popup is not opened");
            return null;
        }
        var obj = SceneObject.Instantiate(template, new Vector3(0, 0, 800), Transform.Rotation);
        var popup = obj.GetComponent<PopupBase>();
        if (popup == null)
        {
            Log.Error($"Popup template \"{path}\" has no popup component; the popup is not opened");
            SceneObject.Destroy(obj);
        }
        return popup;
    }

    private void Stack(PopupBase popup, DefineEnum.PopupAddType addType)
    {
        bool empty = PopupList.Count == 0;
        switch (addType)
        {
            case DefineEnum.PopupAddType.PrevDelete when !empty:
                StartRoutine(DeleteAfterCreatePopup(PopupList[^1], popup));
                break;
            case DefineEnum.PopupAddType.Push when !empty:
                StartRoutine(KeepAfterCreatePopup(PopupList[^1], popup));
                break;
            case DefineEnum.PopupAddType.Overlap:
            case DefineEnum.PopupAddType.Push:
            case DefineEnum.PopupAddType.PrevDelete:
                AddPopupObject(popup);
                break;
        }
        TouchBlockingObject?.SetActive(true);
    }

    private void AddPopupObject(PopupBase popup)
    {
        popup.SceneObject.SetActive(true);
        popup.Transform.SetParent(PopupParent?.Transform, false);
        popup.Transform.LocalScale = Vector3.One;
        popup.PopupAnimationTypeSetting();
        SetLayer(popup, getTopPanelDepth(), getTopUiDepth(), CreatedSortingOrder);
        PopupList.Add(popup);
        popup.m_bSettingComplete = true;
        PopupUseTouchImpossible = false;
        popup.CreateInitialize();
        popup.BackgroundObject?.SetActive(true);
        foreach (var o in popup.ActiveObjects) o?.SetActive(true);
    }

    private IEnumerator KeepAfterCreatePopup(PopupBase prev, PopupBase created)
    {
        prev.KeepAndDeletePopup(false);
        while (!prev.m_bKeepCompleteFlag) yield return null;
        AddPopupObject(created);
    }

    private IEnumerator DeleteAfterCreatePopup(PopupBase prev, PopupBase created)
    {
        prev.KeepAndDeletePopup(true);
        while (!prev.m_bDeletePossibleFlag) yield return null;
        PopupList.Remove(prev);
        prev.SceneObject.SetActive(false);
        PanelDepth -= 50;
        AddPopupObject(created);
    }

    // ----- closing and queries -----

    /// <summary>Takes a closed popup off the stack; a text popup is destroyed.</summary>
    public void DeletePopup(PopupBase gameObject)
    {
        PopupList.Remove(gameObject);
        gameObject.SceneObject.SetActive(false);
        if (gameObject.SceneObject.Name == TextPopupName + "(Clone)") SceneObject.Destroy(gameObject.SceneObject);
        if (PopupList.Count > 0)
        {
            var top = PopupList[^1];
            if (top.m_bKeepCompleteFlag) top.m_bShowInit = false;
        }
        else TouchBlockingObject?.SetActive(false);
        PopupUseTouchImpossible = false;
        PanelDepth -= 50;
        if (PopupList.Count == 0)
        {
            DeleteBackgroundAnimation();
            SetBackgroundAlpha(0f);
        }
    }

    /// <summary>Starts the background fade-out when the last open popup begins to close.</summary>
    public void DeleteBackgroundAnimation()
    {
        if (PopupList.Count == 1) StartRoutine(BackgroundAction(false));
    }

    private IEnumerator BackgroundAction(bool isActive)
    {
        float start = Time.RealtimeSinceStartup;
        Bakcground?.SceneObject.SetActive(true);
        while (true)
        {
            float e = Time.RealtimeSinceStartup - start;
            if (e >= BackgroundFadeSeconds)
            {
                SetBackgroundAlpha(isActive ? BackgroundAlpha : 0f);
                yield break;
            }
            float a = BackgroundAlpha * 4f * e;
            SetBackgroundAlpha(isActive ? a : BackgroundAlpha - a);
            yield return null;
        }
    }

    private void SetBackgroundAlpha(float a)
    {
        if (Bakcground != null) Bakcground.Alpha = a;
    }

    public void CloseAllPopup()
    {
        for (int i = 0; i < PopupList.Count; i++) PopupList[i].ClosePopup();
        DeleteBackgroundAnimation();
        SetBackgroundAlpha(0f);
    }

    public void CloseSelectPopup(DefineEnum.PopupType ePopupType)
    {
        for (int i = 0; i < PopupList.Count; i++)
            if (PopupList[i].ePopupType == ePopupType) PopupList[i].ClosePopup();
    }

    public void DeleteSelectPopup(DefineEnum.PopupType ePopupType) => CloseSelectPopup(ePopupType);

    public bool IsActivePopup(DefineEnum.PopupType ePopupType)
    {
        foreach (var p in PopupList) if (p.ePopupType == ePopupType) return true;
        return false;
    }

    public int PopupOpenCount() => PopupList.Count;

    /// <summary>The registered popup of a type when a popup of that type is open, else null.</summary>
    public T? GetPopup<T>(DefineEnum.PopupType ePopupType) where T : PopupBase =>
        IsActivePopup(ePopupType) ? GetPopupFromLocalData<T>(ePopupType) : null;

    /// <summary>The registered popup object of a type, open or not.</summary>
    public SceneObject? GetPopup(DefineEnum.PopupType type) =>
        mPopupGeneric.TryGetValue(type, out var p) && !p.IsDestroyed ? p.SceneObject : null;

    /// <summary>Closes the top popup the back-key way; false when none is open.</summary>
    public bool AndroidBackKeyPopupCheck()
    {
        if (PopupList.Count == 0) return false;
        PopupList[^1].AndroidBackKeyPopup();
        return true;
    }

    // ----- set-up -----

    /// <summary>Binds the scene objects by name and hides the background and the blocker.</summary>
    public void PopupSetting()
    {
        PopupParent ??= SceneObject.Find("PopupParent");
        TouchBlockingObject ??= SceneObject.Find("TouchBlocking");
        Bakcground ??= SceneObject.Find("PopupBackground")?.GetComponent<UISprite>();
        SetBackgroundAlpha(0f);
        TouchBlockingObject?.SetActive(false);
    }

    /// <summary>Empties the stack without closing anything.</summary>
    public void PopupReset()
    {
        PopupList.Clear();
        PanelDepth = BaseRenderQueue;
    }

    // ----- the rules' entry points -----

    public IReviewPopup? OpenReviewPopup() => CreatePopup<PopupBase>(DefineEnum.PopupType.ReviewPopup) as IReviewPopup;

    public ICouponResultPopup? OpenCouponResultPopup() => CreatePopup<PopupBase>(DefineEnum.PopupType.CouponTextPopup) as ICouponResultPopup;

    public void OpenHudleRewardPopup(List<HudleRewardInfo> rewards)
    {
        if (CreatePopup<PopupBase>(DefineEnum.PopupType.HudleRewardPopup) is IHudleRewardPopup popup) popup.RewardSetting(rewards);
        else Log.Error($"The milestone reward popup is not available; {rewards.Count} rewards were not shown or granted");
    }
}
