using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.State;
using Cinder.Game.Foundation;
using Cinder.Game.Growth;

namespace Cinder.Game.Flow;

/// <summary>
/// What the tutorial points at and moves in the game view: its controls found as the player sees
/// them, and the two growth lists it scrolls. The game view implements it.
/// </summary>
public interface ITutorialView
{
    UIWidget? PlayButton { get; }

    /// <summary>The emergency-escape button.</summary>
    UIWidget? EscapeButton { get; }

    /// <summary>Lifts the escape button's lock and shows the ticket count on it.</summary>
    void UnlockEscape(int tickets);

    /// <summary>A button of the lower panel's tab bar; null past its end.</summary>
    UIWidget? TabButton(int index);

    /// <summary>The reward button of the picked stage's first goal row.</summary>
    UIWidget? GoalRewardButton { get; }

    /// <summary>A stage node of the world map's first page; null past its end.</summary>
    UIWidget? StageNode(int index);

    /// <summary>The hero tab's list.</summary>
    UIPanel? CharacterList { get; }

    /// <summary>The hero tab's page shows.</summary>
    bool CharacterPageShown { get; }

    /// <summary>Shows a growth page (hero stats or equipment).</summary>
    void ShowGrowthPage(DefineEnum.ActiveTabType tab);

    /// <summary>
    /// Lays out the list of a shown growth page (hero stats or equipment) and tells how far to
    /// scroll it to bring its second row to the top: the first row's height and the gap. Null
    /// while that first row (the stats header, the equipment window) is not laid out yet.
    /// </summary>
    (UIPanel List, float Step)? LayOutGrowthList(DefineEnum.ActiveTabType tab);
}

/// <summary>
/// The guided first-play tutorial of the game view. One step runs at a time: a comment box whose
/// line is typed out (one character per 0.03 s of the fixed-step clock, so a stalled frame adds no
/// burst), a Next button with a blinking arrow once the line is complete, and usually a focus frame
/// (four dark pieces around the target and an arrow dropping onto it). The parts of the game that
/// own the framed controls end the running step and start the next one by number; the end stores
/// the step in the save's tutorial progress.
/// </summary>
public sealed class TutorialManager : Component, ITutorial, ITutorialSteps, ITutorialEnd, IGrowthTutorial, IBattleTutorial
{
    public const float FirstLineDelay = 0.5f;
    public const float ArrowBlink = 0.5f;
    public const float ScrollSeconds = 0.5f;
    public const float ArrowDrop = 20f;

    /// <summary>
    /// The comment box's height per step (x is always 0), the heights of the step table, except
    /// where that height would lay the box over the very control its step frames on this screen:
    /// step 3 (height 0 covers the escape button, so the box stands just above it, over the battle
    /// field and clear of the attack and heal pads) and steps 4 and 11 (350 and 450 cover the
    /// world map's first stage nodes, so the box stands just under the map).
    /// </summary>
    public static readonly IReadOnlyDictionary<int, float> BoxY = new Dictionary<int, float>
    {
        [0] = 0, [3] = 150, [4] = 280, [5] = 450, [6] = -50, [7] = 0, [8] = 450, [9] = 450, [10] = 450, [11] = 280,
        [12] = -50, [13] = -50, [14] = 0, [15] = 450, [16] = -50,
    };

    /// <summary>The step table's own heights, where <see cref="BoxY"/> differs from them on this screen.</summary>
    public static readonly IReadOnlyDictionary<int, float> TableBoxY = new Dictionary<int, float> { [3] = 0, [4] = 350, [11] = 450 };

    private static float Box(int step) => BoxY.TryGetValue(step, out var y) ? y : 0f;

    public static TutorialManager? Current { get; private set; }

    /// <summary>The director of the game view, or a new one kept for the run when there is none.</summary>
    public static TutorialManager instance
    {
        get
        {
            if (Current is { IsDestroyed: false } c) return c;
            var o = new SceneObject("TutorialManager");
            SceneObject.DontDestroyOnLoad(o);
            return o.AddComponent<TutorialManager>();
        }
    }

    public bool TutorialFlag { get; set; }
    public int mTutorialStep { get; set; }
    public int NowStep;
    public bool NextArrowFlag;
    public bool moveFlag;
    public float ChaaracterY;
    public bool CharacterYInitFlag;

    public string[] tutorial1String = ["", "", ""];
    public string tutorial3String = "", tutorial4_1String = "", tutorial4_2String = "", tutorial4_3String = "";
    public string tutorial5_1String = "", tutorial5_2String = "", tutorial6_2String = "", tutorial7_2String = "", tutorial9String = "";
    public string[] tutorial8String = ["", ""];

    public SceneObject? CommentObjectParent;
    public UILabel? RadioCommentLabel, RadioSetLabel;
    public UITweenScale?[] TutorialCommentTS = new UITweenScale?[2];
    public UITweenAlpha?[] TutorialCommentTA = new UITweenAlpha?[2];
    public SceneObject? NextButtonObject, NextArrowObject, TouchBlockObject, TutorialBackground, SelectBackground;
    public Transform?[] SelectBackgroundRect = new Transform?[4];
    public UITweenPosition? SelectArrowTP;
    public UIWidget? Tutorial1Rect, Tutorial3Rect, Tutorial7Rect, Tutorial11Rect;
    public UIWidget?[] Tutorial4Rect = new UIWidget?[3];
    public UIWidget?[] Tutorial5Rect = new UIWidget?[2];

    /// <summary>The game view whose controls the steps frame (null outside the game view).</summary>
    public ITutorialView? View;

    private Routine? _typing, _arrow, _scroll;
    private int _dots;
    private bool _boxShown;
    private bool _escapeInBattle;

    /// <summary>The comment box is shown (or showing).</summary>
    public bool CommentShown => _boxShown;

    /// <summary>The frame currently shown and the control it follows (the control may move, as the tabs slide).</summary>
    private UIWidget? _frameRect, _frameTarget;
    private Vector2? _frameSize;

    private static DataManager DM => DataManager.instance;

    protected override void OnCreate()
    {
        Current = this;
    }

    protected override void OnStart()
    {
        LoadTexts();
        ChaaracterY = View?.CharacterList?.Transform.LocalPosition.Y ?? 0f;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
        if (ReferenceEquals(DM.Tutorial, this)) DM.Tutorial = null;
    }

    /// <summary>Takes the lines from the text table in the current language.</summary>
    public void LoadTexts()
    {
        string T(string key) => DM.Texts?.GetText(key) ?? key;
        tutorial1String = [T(TextKeys.TutorialText1), T(TextKeys.TutorialText2), T(TextKeys.TutorialText3)];
        tutorial3String = T(TextKeys.TutorialText4);
        tutorial4_1String = T(TextKeys.TutorialText5);
        tutorial4_2String = T(TextKeys.TutorialText6);
        tutorial4_3String = T(TextKeys.TutorialText7);
        tutorial5_1String = T(TextKeys.TutorialText8);
        tutorial5_2String = T(TextKeys.TutorialText9);
        tutorial6_2String = T(TextKeys.TutorialText10);
        tutorial7_2String = T(TextKeys.TutorialText11);
        tutorial8String = [T(TextKeys.TutorialText12), T(TextKeys.TutorialText13)];
        tutorial9String = T(TextKeys.TutorialText14);
    }


    protected override void OnUpdate()
    {
        if (!CharacterYInitFlag && View?.CharacterList is { } p && p.SceneObject.ActiveInHierarchy && View.CharacterPageShown)
        {
            ChaaracterY = p.Transform.LocalPosition.Y;
            CharacterYInitFlag = true;
        }
        // The escape step asks to leave a wave in danger: once the wave is over (won, lost or left),
        // its line and frame (over an escape button that no longer helps) go with it, so they never
        // stand over the CLEAR banner or the lobby.
        if (TutorialFlag && mTutorialStep == 3 && _escapeInBattle && DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.PLAY)
        {
            CloseComment();
            endTutorial();
        }
        // The frame follows its control while it is shown (the growth tabs slide, the lists scroll).
        if (_frameRect != null && _frameTarget != null && SelectBackground?.ActiveSelf == true && !_frameTarget.IsDestroyed)
        {
            var before = _frameRect.Transform.LocalPosition;
            PlaceOver(_frameRect, _frameTarget, _frameSize);
            if (Vector3.Distance(before, _frameRect.Transform.LocalPosition) > 0.5f) FocusSetting(_frameRect, replay: false);
        }
    }

    // ================================================================ steps

    public void startTutorial(int index)
    {
        TutorialFlag = true;
        NowStep = 0;
        mTutorialStep = index;
        SetBox(0);
        switch (index)
        {
            case 0:
                TutorialBackground?.SetActive(true);
                SelectBackground?.SetActive(false);
                Type(tutorial1String[0]);
                break;
            case 3:
                _escapeInBattle = DM.m_eGameState != Cinder.Game.State.DefineEnum.GameState.WAIT;
                StepWithLine(Box(3), tutorial3String);
                Frame(Tutorial3Rect, EscapeButton);
                if (DM.EmergencyEscapeTicket == 0) DM.EmergencyEscapeTicket = 1;
                View?.UnlockEscape(DM.EmergencyEscapeTicket);
                break;
            case 4:
                StepWithLine(Box(4), tutorial4_1String);
                Frame(Tutorial4Rect[0], StageNode(0), StageNodeSize());
                break;
            case 5:
                StepWithLine(Box(5), tutorial4_2String);
                Frame(Tutorial4Rect[0], RewardButton);
                break;
            case 6:
                StepWithLine(Box(6), tutorial4_3String);
                Frame(Tutorial4Rect[2], TabButton(1));
                break;
            case 7:
                SelectBackground?.SetActive(false);
                TutorialBackground?.SetActive(false);
                if (!moveFlag) StartScroll(MoveCharacterCell(null, false));
                else
                {
                    // The scroll has run in this launch already: straight on to the first stat purchase
                    // rather than leaving a step running that nothing shows or ends.
                    endTutorial();
                    startTutorial(8);
                }
                break;
            case 8:
            case 9:
                StepWithLine(Box(index), index == 8 ? tutorial5_1String : tutorial5_2String);
                getCharUpButtonRectPos(DM.CharacterCellObjects[index - 8]);
                DM.StoreAndAchievAddGold(index == 8 ? 5000 : 2000);
                break;
            case 10:
                StepWithoutLine(Box(10));
                Frame(Tutorial5Rect[1], TabButton(0));
                break;
            case 11:
                StepWithoutLine(Box(11));
                Frame(Tutorial11Rect, StageNode(1), StageNodeSize());
                break;
            case 12:
                StepWithLine(Box(12), tutorial6_2String);
                Frame(Tutorial1Rect, PlayButton);
                break;
            case 13:
                StepWithLine(Box(13), tutorial7_2String);
                Frame(Tutorial7Rect, TabButton(3));
                break;
            case 14:
                TutorialBackground?.SetActive(false);
                SelectBackground?.SetActive(false);
                StartScroll(MoveEquipmentCell());
                break;
            case 15:
                SetBox(Box(15));
                TutorialBackground?.SetActive(true);
                SelectBackground?.SetActive(false);
                Type(tutorial8String[0]);
                break;
            case 16:
                StepWithLine(Box(16), tutorial9String);
                Frame(Tutorial1Rect, PlayButton);
                break;
        }
    }

    private void StepWithLine(float boxY, string line)
    {
        SetBox(boxY);
        TutorialBackground?.SetActive(false);
        SelectBackground?.SetActive(true);
        Type(line);
    }

    /// <summary>
    /// A step without a line of its own: the box of the step before closes rather than leave its
    /// instruction standing beside a frame that asks for something else.
    /// </summary>
    private void StepWithoutLine(float boxY)
    {
        StopRoutine(_typing);
        TouchBlockObject?.SetActive(false);
        CloseComment();
        SetBox(boxY);
        TutorialBackground?.SetActive(false);
        NextButtonObject?.SetActive(false);
        SelectBackground?.SetActive(true);
    }

    private void SetBox(float y)
    {
        if (CommentObjectParent != null) CommentObjectParent.Transform.LocalPosition = new Vector3(0, y, 0);
    }

    /// <summary>What comes with the last line of a multi-line step.</summary>
    private void LastLine(int step)
    {
        TutorialBackground?.SetActive(false);
        SelectBackground?.SetActive(true);
        if (step == 0) Frame(Tutorial1Rect, PlayButton);
        else if (step == 15)
        {
            var button = DM.EquipmentCellObjects[0]?.GetComponent<ITutorialFramedCell>()?.FramedButton;
            Frame(Tutorial4Rect[0], button?.Widget);
            DM.StoreAndAchievAddGold(10000);
            DM.SetDropItem(0, 6);
        }
    }

    public void ClickNext()
    {
        NextArrowFlag = false;
        NextArrowObject?.SetActive(false);
        if (RadioSetLabel != null) RadioSetLabel.Text = "";
        switch (mTutorialStep)
        {
            case 0:
                if (NowStep + 1 < 3) Type(tutorial1String[NowStep]);
                else if (NowStep + 1 == 3) { Type(tutorial1String[NowStep]); LastLine(0); }
                else CloseComment();
                break;
            case 15:
                if (NowStep + 1 == 2) { Type(tutorial8String[NowStep]); LastLine(15); }
                else CloseComment();
                break;
            case 3: case 4: case 5: case 6: case 8: case 9: case 12: case 13: case 16:
                CloseComment();
                break;
            case 10:
            case 11:
                TutorialBackground?.SetActive(false);
                NextButtonObject?.SetActive(false);
                endTutorial();
                break;
        }
    }

    /// <summary>The box hides; the step keeps running and its frame stays until the player acts.</summary>
    private void CloseComment()
    {
        NextArrowFlag = false;
        NextArrowObject?.SetActive(false);
        if (_boxShown)
        {
            _boxShown = false;
            foreach (var t in TutorialCommentTS) t?.PlayReverse();
            foreach (var t in TutorialCommentTA) t?.PlayReverse();
        }
        TutorialBackground?.SetActive(false);
        NextButtonObject?.SetActive(false);
    }

    /// <summary>A hero stat was bought: the hero tab's first two purchase steps move on.</summary>
    public void HeroStatBought()
    {
        if (!TutorialFlag) return;
        if (mTutorialStep == 8) { endTutorial(); startTutorial(9); }
        else if (mTutorialStep == 9) { endTutorial(); startTutorial(10); }
    }

    public void FirstStageRewardTaken()
    {
        if (!TutorialFlag) return;
        endTutorial();
        startTutorial(6);
    }

    public void EquipmentUpgraded()
    {
        if (!TutorialFlag) return;
        endTutorial();
        startTutorial(16);
    }

    public void endTutorial()
    {
        if (!TutorialFlag) return;
        // The escape step can come at any hit of the first waves, also between or after the other
        // steps: it records itself only where that does not set the saved progress back, so a hit
        // never undoes the steps already done (nor a finished tutorial and its end gift).
        if (mTutorialStep != 3 || DM.m_nTutorialProgress < 3) DM.m_nTutorialProgress = mTutorialStep;
        // The box goes with its step: a line left standing would cover the controls of the screens
        // that follow (the next step's line shows it again).
        StopRoutine(_typing);
        TouchBlockObject?.SetActive(false);
        CloseComment();
        SelectBackground?.SetActive(false);
        NextButtonObject?.SetActive(false);
        TutorialBackground?.SetActive(false);
        TutorialFlag = false;
        NextArrowFlag = false;
        NextArrowObject?.SetActive(false);
        _frameRect = _frameTarget = null;
        DM.GamePause(false);
    }

    public void WaitNextStartTutorial(float time, int index) => StartRoutine(WaitNextStartTutorialCo(time, index));

    public IEnumerator WaitNextStartTutorialCo(float time, int index)
    {
        float clock = 0f;
        while (true)
        {
            clock += Time.FixedDeltaTime;
            if (clock >= time)
            {
                startTutorial(index);
                yield break;
            }
            yield return null;
        }
    }

    public void MoveCharacter() => StartScroll(MoveCharacterCell(null, true));

    public void MoveEquipment()
    {
        TutorialBackground?.SetActive(false);
        SelectBackground?.SetActive(false);
        StartScroll(MoveEquipmentCell());
    }

    // ================================================================ the line

    private void Type(string text)
    {
        StopRoutine(_typing);
        _typing = StartRoutine(TutorialStartCo(text));
    }

    /// <summary>Types one line: the box shows, the first line of a step waits half a second, then a character per tick.</summary>
    public IEnumerator TutorialStartCo(string commentText)
    {
        if (RadioCommentLabel != null) RadioCommentLabel.Text = "";
        TouchBlockObject?.SetActive(true);
        NextButtonObject?.SetActive(false);
        _boxShown = true;
        foreach (var t in TutorialCommentTS) t?.PlayForward();
        foreach (var t in TutorialCommentTA) t?.PlayForward();

        float clock = 0f;
        if (NowStep == 0)
        {
            while (true)
            {
                clock += Time.FixedDeltaTime;
                if (clock >= FirstLineDelay) break;
                yield return null;
            }
        }
        NowStep += 1;
        clock = 0f;
        _dots = 0;
        if (RadioSetLabel != null) RadioSetLabel.Text = "";
        int shown = 0;
        while (true)
        {
            clock += Time.FixedDeltaTime;
            if (clock >= CommonHeader.TutorialCommentTextSpeed)
            {
                clock = 0f;
                if (shown >= commentText.Length)
                {
                    NextButtonObject?.SetActive(true);
                    NextArrowFlag = true;
                    StopRoutine(_arrow);
                    _arrow = StartRoutine(NextArrowCo());
                    TouchBlockObject?.SetActive(false);
                    yield break;
                }
                shown++;
                if (RadioCommentLabel != null) RadioCommentLabel.Text = commentText[..shown];
                _dots++;
                if (_dots == 4)
                {
                    _dots = 0;
                    if (RadioSetLabel != null) RadioSetLabel.Text = "";
                }
                else if (RadioSetLabel != null) RadioSetLabel.Text += ".";
            }
            yield return null;
        }
    }

    /// <summary>The arrow beside Next blinks every half second of the fixed-step clock while the flag holds.</summary>
    public IEnumerator NextArrowCo()
    {
        bool flag = false;
        float timer = 0f;
        while (NextArrowFlag)
        {
            timer += Time.FixedDeltaTime;
            if (timer >= ArrowBlink)
            {
                flag = !flag;
                NextArrowObject?.SetActive(flag);
                timer = 0f;
            }
            yield return null;
        }
    }

    // ================================================================ the focus frame

    /// <summary>
    /// Places the four dark pieces at the corners of <paramref name="ForcusObject"/> (by its local
    /// position, size and pivot) and drops the arrow onto the middle of its top edge.
    /// </summary>
    public void FocusSetting(UIWidget ForcusObject) => FocusSetting(ForcusObject, replay: true);

    private void FocusSetting(UIWidget target, bool replay)
    {
        var p = target.Transform.LocalPosition;
        float w = target.Width, h = target.Height;
        float left, right, arrowX;
        switch (target.Pivot)
        {
            case UIPivot.Center:
                left = p.X - w / 2; right = p.X + w / 2; arrowX = p.X;
                break;
            case UIPivot.Right:
                left = p.X - w; right = p.X; arrowX = p.X - w / 2;
                break;
            default:
                return;
        }
        float bottom = p.Y - h / 2, top = p.Y + h / 2;
        Vector3[] corners = [new(left, bottom, 0), new(left, top, 0), new(right, top, 0), new(right, bottom, 0)];
        for (int i = 0; i < 4; i++)
            if (SelectBackgroundRect[i] is { } piece) piece.LocalPosition = corners[i];
        if (SelectArrowTP != null)
        {
            SelectArrowTP.From = new Vector3(arrowX, top + ArrowDrop, 0);
            SelectArrowTP.To = new Vector3(arrowX, top, 0);
            if (replay)
            {
                SelectArrowTP.ResetToBeginning();
                SelectArrowTP.PlayForward();
            }
        }
    }

    /// <summary>Moves a target rectangle over a control (its size, or the size given) and frames it.</summary>
    private void Frame(UIWidget? rect, UIWidget? target, Vector2? size = null)
    {
        _frameRect = rect;
        _frameTarget = target;
        _frameSize = size;
        if (rect == null) return;
        if (target != null) PlaceOver(rect, target, size);
        FocusSetting(rect);
    }

    /// <summary>Places <paramref name="rect"/> (a child of the tutorial's root) over the middle of a control.</summary>
    private void PlaceOver(UIWidget rect, UIWidget target, Vector2? size)
    {
        var c = target.WorldCorners; // bottom left, top left, top right, bottom right, in the root's space
        var centre = (c[0] + c[2]) / 2;
        var local = rect.Transform.Parent != null ? ToLocal(rect.Transform.Parent, centre) : centre;
        int w = (int)MathF.Round(size?.X ?? c[2].X - c[0].X), h = (int)MathF.Round(size?.Y ?? c[2].Y - c[0].Y);
        rect.SetSize(Math.Max(w, 1), Math.Max(h, 1));
        var pivot = rect.PivotOffset;
        rect.Transform.LocalPosition = new Vector3(local.X + (pivot.X - 0.5f) * rect.Width, local.Y + (pivot.Y - 0.5f) * rect.Height, 0);
    }

    private static Vector3 ToLocal(Transform parent, Vector3 toolkit)
    {
        var root = UIRoot.Find(parent);
        if (root == null) return parent.InverseTransformPoint(toolkit);
        return Matrix4x4.Invert(root.LocalToToolkit(parent), out var inv) ? Vector3.Transform(toolkit, inv) : toolkit;
    }

    /// <summary>Frames the upgrade button of a hero-stat cell, sized like its button picture.</summary>
    public void getCharUpButtonRectPos(SceneObject? cellObject)
    {
        var button = cellObject?.GetComponent<ITutorialFramedCell>()?.FramedButton;
        Frame(Tutorial5Rect[0], button?.Widget, button?.Size);
    }

    private UIWidget? PlayButton => View?.PlayButton;
    private UIWidget? EscapeButton => View?.EscapeButton;
    private UIWidget? TabButton(int i) => View?.TabButton(i);
    private UIWidget? RewardButton => View?.GoalRewardButton;
    private UIWidget? StageNode(int k) => View?.StageNode(k);

    /// <summary>The size of the first stage object of the first world-map cell.</summary>
    private Vector2? StageNodeSize() => StageNode(0) is { } n ? new Vector2(n.Width, n.Height) : null;

    // ================================================================ the tab scrolls

    private void StartScroll(IEnumerator body)
    {
        StopRoutine(_scroll);
        _scroll = StartRoutine(body);
    }

    /// <summary>
    /// Opens the Character tab and scrolls its list by the header cell's height in half a second of
    /// real time; then the next step (9 when resumed, else 8).
    /// </summary>
    public IEnumerator MoveCharacterCell(string? moveObjectName, bool UpCompleteFlag)
    {
        View?.ShowGrowthPage(DefineEnum.ActiveTabType.Character);
        (UIPanel List, float Step)? list;
        while (true)
        {
            DM.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Character;
            list = View?.LayOutGrowthList(DefineEnum.ActiveTabType.Character);
            yield return null;
            if (list != null) break;
        }
        moveFlag = true;
        var (panel, move) = list.Value;
        float baseY = panel.Transform.LocalPosition.Y;
        float distance = ChaaracterY + move - baseY;
        yield return Scroll(panel, baseY, distance);
        endTutorial();
        startTutorial(UpCompleteFlag ? 9 : 8);
    }

    /// <summary>Opens the Equipment tab and scrolls its list past the equipment window; then step 15.</summary>
    public IEnumerator MoveEquipmentCell()
    {
        View?.ShowGrowthPage(DefineEnum.ActiveTabType.Equipment);
        (UIPanel List, float Step)? list;
        while (true)
        {
            DM.m_eActiveTabType = Cinder.Game.State.DefineEnum.ActiveTabType.Equipment;
            list = View?.LayOutGrowthList(DefineEnum.ActiveTabType.Equipment);
            yield return null;
            if (list != null) break;
        }
        TouchBlockObject?.SetActive(true);
        var (panel, move) = list.Value;
        float baseY = panel.Transform.LocalPosition.Y;
        yield return Scroll(panel, baseY, move);
        endTutorial();
        startTutorial(15);
    }

    private static IEnumerator Scroll(UIPanel panel, float baseY, float distance)
    {
        float start = Time.RealtimeSinceStartup;
        var clip = panel.ClipOffset;
        var x = panel.Transform.LocalPosition.X;
        while (true)
        {
            double percent = Math.Min(Util.GetTimePercent(start, ScrollSeconds), 1.0);
            panel.Transform.LocalPosition = new Vector3(x, baseY + (float)percent * distance, 0);
            panel.ClipOffset = new Vector2(clip.X, clip.Y - (float)percent * distance);
            if (percent >= 1) yield break;
            yield return null;
        }
    }
}

/// <summary>
/// A marker that templates place beside tutorial art: up to eight arrows shown as set, a label,
/// and an optional self-removal 10 s of scaled time after <see cref="Bomb"/>.
/// </summary>
public sealed class TutorialObject : Component
{
    public const float Lifetime = 10f;

    public SceneObject?[] Arrow = new SceneObject?[8];
    public bool[] arrowActive = new bool[8];
    public UILabel? TutorialLabel;
    public float DeleteTime;
    public bool bDeleteFlag;

    protected override void OnStart()
    {
        for (int i = 0; i < Arrow.Length; i++) Arrow[i]?.SetActive(i < arrowActive.Length && arrowActive[i]);
        if (TutorialLabel != null) TQTextLanguage.TextManager.instance.SetFont(TutorialLabel);
    }

    public void LabelSetting(string labelText)
    {
        if (TutorialLabel != null) TutorialLabel.Text = labelText;
    }

    public void Bomb()
    {
        if (SceneObject.ActiveInHierarchy) bDeleteFlag = true;
    }

    public void Delete() => SceneObject.Destroy(SceneObject);

    protected override void OnUpdate()
    {
        if (!bDeleteFlag) return;
        DeleteTime += Time.DeltaTime;
        if (DeleteTime > Lifetime)
        {
            bDeleteFlag = false;
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
        }
    }
}
