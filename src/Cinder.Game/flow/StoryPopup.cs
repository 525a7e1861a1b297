using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Engine.Widgets;
using TQPopup;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Flow;

/// <summary>
/// The story viewer: plays one scenario of picture steps. Each picture slides into a 720 x 1280
/// window whose centre height glides from 1280 to the step's height in 0.3 clock seconds and holds
/// until 2.0; a step of height 0 makes the next new picture wait for the Next tap, and after the
/// last step the button turns to Okay and closes the viewer. The clock adds the engine's fixed step
/// once per frame, so it runs on while the game is paused.
/// </summary>
public sealed class StoryPopup : PopupBase, IPopupOpening
{
    public const string SpriteFolder = "Sprite/Story/";
    public const float StartHeight = 1280f;
    public const float OpeningDelay = 1.0f;
    public const float GlideTime = 0.3f;
    public const float HoldTime = 2.0f;

    public UILabel? NextLabel;
    public SceneObject? NextButton;
    public UISprite? StorySprite;
    public UIPanel? StoryPanel;
    public UIPanel? OverlayPanel;
    public UILabel? CaptionLabel;
    public string strNowSpriteName = "";
    public bool NextButtonFlag;
    public bool CompleteFlag;
    public List<StoryStepData> StoryData = new();
    public SceneObject? StoryObject;
    public int mIndex;

    private Routine? _playing;

    /// <summary>The centre height of the window through which the picture is seen.</summary>
    public float WindowCenterY => StoryPanel?.BaseClipRegion.Y ?? 0f;

    /// <summary>Index of the current step while the scenario plays.</summary>
    public int NowCount { get; private set; }

    public override void InitializePopup()
    {
        BindDefaultParts();
        SetAppearAnimationType(DefineEnum.PopupAnimationType.Scale2);
        if (NextLabel != null)
        {
            NextLabel.Text = T("Common_Next");
            TQTextLanguage.TextManager.instance.SetFont(NextLabel);
        }
    }

    public void Opening(object? argument) => StorySetting(argument is int i ? i : 0);

    public void StorySetting(int index)
    {
        if (StoryPanel != null && m_Panel != null)
        {
            StoryPanel.SortingOrder = m_Panel.SortingOrder;
            StoryPanel.Depth = m_Panel.Depth + 1;
            StoryPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 20;
            // The caption and the button lie over the picture.
            if (OverlayPanel != null)
            {
                OverlayPanel.SortingOrder = m_Panel.SortingOrder;
                OverlayPanel.Depth = m_Panel.Depth + 2;
                OverlayPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 40;
            }
        }
        mIndex = index;
        StoryData = DataManager.instance.GetStorySetpData(index);
        SetWindow(StartHeight);
        CompleteFlag = false;
        if (NextLabel != null) NextLabel.Text = T("Common_Next");
        // A showing that replaces one still playing starts over.
        StopRoutine(_playing);
        _playing = StartRoutine(PlayStory());
        DataManager.instance.StoryPopupFlag = true;
        NextButton?.SetActive(false);
    }

    public IEnumerator PlayStory()
    {
        float changeTime = 0f;
        int nowCount = 0;
        NowCount = 0;
        float startY = WindowCenterY;
        if (CaptionLabel != null) CaptionLabel.Text = "";
        ShowCaptionStrip(false);

        while (true)
        {
            changeTime += Time.FixedDeltaTime;
            if (changeTime > OpeningDelay) break;
            yield return null;
        }
        if (StoryData.Count == 0)
        {
            // A scenario without steps has nothing to show: it ends at once.
            Log.Warn($"TarquellGames Story scenario {mIndex} has no steps");
            Complete();
            yield break;
        }
        changeTime = 0f;
        SetWindow(StartHeight);
        StorySprite?.SceneObject.SetActive(true);
        ShowPicture(StoryData[0]);
        startY = StartHeight;

        while (true)
        {
            changeTime += Time.FixedDeltaTime;
            if (changeTime <= HoldTime)
            {
                float t = MathF.Min(changeTime / GlideTime, 1f);
                SetWindow(startY - t * (startY - StoryData[nowCount].nPositionY));
                yield return null;
                continue;
            }
            nowCount++;
            NowCount = nowCount;
            if (nowCount >= StoryData.Count)
            {
                Complete();
                yield break;
            }
            var step = StoryData[nowCount];
            if (step.nPositionY == 0) NextButtonFlag = true;
            if (string.Equals(step.strImageName, strNowSpriteName, StringComparison.Ordinal))
            {
                NextButton?.SetActive(false);
                startY = WindowCenterY;
                changeTime = 0f;
                yield return null;
                continue;
            }
            NextButton?.SetActive(true);
            while (NextButtonFlag) yield return null;
            ShowPicture(step);
            startY = StartHeight;
            SetWindow(StartHeight);
            changeTime = 0f;
            yield return null;
        }
    }

    private void Complete()
    {
        NextButton?.SetActive(true);
        if (NextLabel != null) NextLabel.Text = T("Common_Okay");
        CompleteFlag = true;
    }

    private void ShowPicture(StoryStepData step)
    {
        if (StorySprite != null)
        {
            // A picture the resources lack shows nothing; the step runs its course all the same.
            StorySprite.Sprite = ResourceManager.GetInstance().LoadSprite(SpriteFolder + step.strImageName);
        }
        strNowSpriteName = step.strImageName;
        if (CaptionLabel != null)
        {
            CaptionLabel.Text = StoryPages.CaptionOf(step.strImageName) is { } key ? T(key) : "";
            TQTextLanguage.TextManager.instance.SetFont(CaptionLabel);
        }
        ShowCaptionStrip(CaptionLabel?.Text.Length > 0);
    }

    /// <summary>The dark strip behind the caption shows only with a caption on it.</summary>
    private void ShowCaptionStrip(bool show) => CaptionLabel?.Transform.Parent?.SceneObject.SetActive(show);

    /// <summary>Places the window: the clip rectangle's centre height, with the panel moved so the window fills the screen.</summary>
    private void SetWindow(float y)
    {
        if (StoryPanel == null) return;
        StoryPanel.BaseClipRegion = new Vector4(0, y, Screen.DesignWidth, 1280);
        StoryPanel.Transform.LocalPosition = new Vector3(0, -y, 0);
    }

    public void NextStory()
    {
        NextButtonFlag = false;
        NextButton?.SetActive(false);
        if (!CompleteFlag)
        {
            TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
            return;
        }
        if (NextEndingPage()) return;
        if (StoryObject != null) SceneObject.Destroy(StoryObject);
        StoryObject = null;
        ClosePopup();
        var dm = DataManager.instance;
        dm.StoryPopupFlag = false;
        // The prologue leads into the first tutorial step; a player who has finished the tutorial
        // is not sent back into it by a replay.
        if (mIndex == 0 && dm.m_nTutorialProgress <= 15) (dm.Tutorial as ITutorialSteps)?.startTutorial(0);
    }

    // ----- the endings -----

    /// <summary>The stored preference that records that the endings have been shown.</summary>
    public const string EndingPreference = "StoryEndingShown";

    /// <summary>The scenario after whose first showing the endings follow.</summary>
    public const int LastScenario = 10;

    public const int EndingCount = 6;

    /// <summary>The ending page shown now (0 to 5), or -1.</summary>
    public int EndingIndex { get; private set; } = -1;

    /// <summary>
    /// The Okay of the last scenario, the first time ever, turns the six ending pages over before
    /// the viewer closes; the preference is written when they begin, so they are shown once.
    /// True while a page is shown.
    /// </summary>
    private bool NextEndingPage()
    {
        if (EndingIndex < 0)
        {
            if (mIndex != LastScenario || Prefs.GetInt(EndingPreference) != 0) return false;
            Prefs.SetInt(EndingPreference, 1);
            Prefs.Save();
            ShowEnding(0);
            return true;
        }
        if (EndingIndex + 1 < EndingCount)
        {
            ShowEnding(EndingIndex + 1);
            return true;
        }
        EndingIndex = -1;
        return false;
    }

    private void ShowEnding(int index)
    {
        TQSound.SoundManager.instance.SoundPlay(TQSound.eSound.ButtonClick);
        EndingIndex = index;
        if (StoryObject != null) SceneObject.Destroy(StoryObject);
        StoryObject = null;
        var template = Resources.LoadTemplate(StoryPages.PagePath + "ending_" + (index + 1));
        if (template != null && OverlayPanel != null)
        {
            StoryObject = SceneObject.Instantiate(template, OverlayPanel.Transform);
            StoryObject.Transform.LocalPosition = new Vector3(0, 80, 0);
        }
        if (CaptionLabel != null) CaptionLabel.Text = "";
        ShowCaptionStrip(false);
        if (NextLabel != null) NextLabel.Text = T(index + 1 < EndingCount ? "Common_Next" : "Common_Okay");
        NextButton?.SetActive(true);
    }

    private static string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);
}
