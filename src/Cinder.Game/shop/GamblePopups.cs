using System.Collections;
using System.Numerics;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;
using Cinder.Game.Foundation;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>Phase of a gamble reel.</summary>
public enum GambleState { Accelerate = 0, Decelerate = 2 }

/// <summary>
/// A reel gamble: the kind and the amount are drawn and granted at once, then a reel of the kinds'
/// pictures turns five times in 120 frames, slows down over 120 more and stops on the drawn kind in
/// the window; then the amount's digits flicker and stop one a second, and the result text shows.
/// Closing early loses nothing: the grant came first.
/// </summary>
public abstract class ReelGamblePopup : DialogPopup, IPopupOpening
{
    public UISprite? EquipBackgroundSprite;
    public UISprite?[] EquipmentMaterialSprites = [];
    public Transform?[] EquipmentMaterialsTransform = [];
    public UIPanel? CellPanel;
    public UILabel?[] MaterialCountLabel = new UILabel?[6];
    public UILabel? GetLabel, GetButtonLabel;
    public int materialRandomSeed;
    public int nResultCount;
    public float fFixHeight;
    public List<float> PercentList = new();
    public GambleState state;
    public bool ingFlag;

    /// <summary>The number of kinds on the reel.</summary>
    protected abstract int Kinds { get; }

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        PercentList = new List<float>();
    }

    public override void StartPopup()
    {
        LayerReel();
        LanguageFont(GetLabel, GetButtonLabel);
        LanguageFont(MaterialCountLabel);
        if (GetButtonLabel != null) GetButtonLabel.Text = T("Common_Get");
    }

    public abstract void Opening(object? argument);

    // The manager may layer the popup anew while it is open: the reel follows every frame.
    public override void LateUpdatePopup() => LayerReel();

    /// <summary>The easing table of a reel phase of distance <paramref name="five"/>: entry i is T^(i/120) / T.</summary>
    public void ListInitialize(float five)
    {
        PercentList.Clear();
        float rate = Util.getAccelRate(five, 1f);
        for (int i = 0; i < 120; i++) PercentList.Add(MathF.Pow(rate, i / 120f * 60f) / five);
    }

    /// <summary>The reel's clipping panel lies just over the popup's own (which the manager layers at every opening).</summary>
    private void LayerReel()
    {
        if (CellPanel == null || m_Panel == null) return;
        CellPanel.SortingOrder = m_Panel.SortingOrder;
        CellPanel.Depth = m_Panel.Depth + 1;
        CellPanel.StartingRenderQueue = m_Panel.StartingRenderQueue + 20;
    }

    /// <summary>Sizes and lays out the reel for the drawn kind and starts it.</summary>
    protected void StartReel()
    {
        StopAllRoutines();
        LayerReel();
        SizePictures();
        for (int k = 0; k < EquipmentMaterialsTransform.Length; k++)
            if (EquipmentMaterialsTransform[k] is { } t) t.LocalPosition = new Vector3(0, -fFixHeight * k, 0);
        foreach (var l in MaterialCountLabel)
            if (l != null) l.Text = "";
        if (GetLabel != null) GetLabel.Text = "";
        ingFlag = true;
        state = GambleState.Accelerate;
        StartRoutine(EquipmentMaterialRoulette(Kinds, materialRandomSeed));
    }

    protected abstract void SizePictures();

    private void Place(int j, float y, float[] acc, float h, int n)
    {
        if (EquipmentMaterialsTransform[j] is not { } t) return;
        t.LocalPosition = new Vector3(0, y, 0);
        if (t.LocalPosition.Y >= h) acc[j] -= h * n;
    }

    /// <summary>The reel: 120 frames of acceleration, 120 of deceleration, counted in frames.</summary>
    public IEnumerator EquipmentMaterialRoulette(int ListCount, int index)
    {
        float h = fFixHeight;
        int n = ListCount;
        float total = h * n * 5f;
        ListInitialize(total);
        var acc = new float[n];
        for (int f = 0; f < 120; f++)
        {
            float e = PercentList[f] * total;
            for (int j = 0; j < n; j++) Place(j, h * j + e + acc[j], acc, h, n);
            if (f == 119)
            {
                for (int j = 0; j < n; j++) Place(j, h * j + total + acc[j], acc, h, n);
                state = GambleState.Decelerate;
            }
            yield return null;
        }
        float back = h * n * 5f - h * index;
        ListInitialize(back);
        var acc2 = new float[n];
        for (int j = 0; j < n; j++) acc2[j] = back;
        for (int f = 119; f >= 0; f--)
        {
            float e = PercentList[f] * back;
            for (int j = 0; j < n; j++) Place(j, h * j + acc2[j] - e, acc2, h, n);
            if (f == 0) CounRoulette();
            yield return null;
        }
    }

    /// <summary>Starts one flicker per digit of the amount, the ones first, one a second, and the result text after them.</summary>
    public void CounRoulette()
    {
        string digits = nResultCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int d = Math.Min(digits.Length, MaterialCountLabel.Length);
        for (int k = 0; k < d; k++) StartRoutine(RandomSelectCount(k, digits[digits.Length - 1 - k] - '0', k));
        StartRoutine(EndGetLabelSetting(d));
    }

    /// <summary>One digit: after its delay it flickers for a second of scaled time, then shows its true value.</summary>
    public IEnumerator RandomSelectCount(int index, int count, float Delay)
    {
        float waited = 0f;
        while (waited < Delay)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        float flicker = 0f, done = 0f;
        var label = MaterialCountLabel[index];
        while (true)
        {
            flicker += Time.DeltaTime;
            done += Time.DeltaTime;
            if (flicker >= 0.03f)
            {
                if (label != null) label.Text = Rng.Range(0, 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
                flicker = 0f;
            }
            if (done >= 1f)
            {
                if (label != null) label.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
                yield break;
            }
            yield return null;
        }
    }

    public IEnumerator EndGetLabelSetting(float lateTime)
    {
        float t = 0f;
        while (t <= lateTime)
        {
            t += Time.DeltaTime;
            yield return null;
        }
        if (GetLabel != null) GetLabel.Text = ResultText();
        ingFlag = false;
    }

    protected abstract string ResultText();

    /// <summary>The get button: closes once the result is shown.</summary>
    public void GetMaterial()
    {
        if (ingFlag) return;
        ClosePopup();
    }
}

/// <summary>The equipment-material gamble: one of the four materials and an amount from a range, the upper bound excluded.</summary>
public sealed class EquipmentMaterialPopup : ReelGamblePopup
{
    public static readonly string[] MaterialNameKeys = ["MaterialText_Weapon", "MaterialText_Armor", "MaterialText_Shield", "MaterialText_Helmet"];

    protected override int Kinds => 4;

    /// <summary>The store's call: an int pair (min, max).</summary>
    public override void Opening(object? argument)
    {
        if (argument is int[] { Length: 2 } range) GambleMaterial(range[0], range[1]);
    }

    public void GambleMaterial(int min, int max)
    {
        materialRandomSeed = Rng.Range(0, 4);
        nResultCount = Math.Min(Rng.Range(min, max), 999999);
        Dm.AddDropItem(materialRandomSeed, nResultCount);
        StartReel();
    }

    protected override void SizePictures()
    {
        int w = (int)((EquipBackgroundSprite?.Width ?? 157) * 0.9f);
        foreach (var s in EquipmentMaterialSprites)
            if (s != null) s.SetSize(w, w);
        float first = EquipmentMaterialSprites.FirstOrDefault()?.Width ?? w;
        fFixHeight = first / 157f * 157f;
    }

    protected override string ResultText() => Format("EquipmentMaterialGetComment", T(MaterialNameKeys[materialRandomSeed]), nResultCount);
}

/// <summary>The rune gamble: one of the five runes and an amount from the store's or the powder's range, both bounds included.</summary>
public sealed class RuneBuyPopup : ReelGamblePopup
{
    public static readonly string[] RuneLetters = ["S", "C", "E", "A", "H"];

    protected override int Kinds => 5;

    /// <summary>The store's call: true when bought with magic powder.</summary>
    public override void Opening(object? argument) => GambleMaterial(argument is true);

    public void GambleMaterial(bool AdFlag)
    {
        materialRandomSeed = Rng.Range(0, 5);
        var range = AdFlag ? CommonHeader.RuneAdGamblePercent : CommonHeader.RuneGamblePercent;
        nResultCount = (int)Rng.Range(range.X, range.Y);
        Dm.AddGambleRunes((DefineEnum.RuneType)materialRandomSeed, nResultCount);
        StartReel();
    }

    protected override void SizePictures()
    {
        int h = (int)((EquipBackgroundSprite?.Height ?? 157) * 0.8f);
        foreach (var s in EquipmentMaterialSprites)
            if (s != null) s.SetSize(h, h);
        float first = EquipmentMaterialSprites.FirstOrDefault()?.Height ?? h;
        fFixHeight = first > 0 ? 157f / first * 157f : 157f;
    }

    protected override string ResultText() => Format("RuneBuyPopup_Text", RuneLetters[materialRandomSeed], nResultCount);
}

/// <summary>
/// The gold gamble's payout: the amount under a turning back light, paid as five bursts of coins
/// (and one of the remainder) a second after the opening; it closes only once the coins are out.
/// </summary>
public sealed class GoldBuyPopup : DialogPopup, IPopupOpening
{
    public Transform? GoldSprite;
    public UILabel? GoldLabel, CloseLabel;
    public SceneObject? BackLight;
    public UISprite? Sprite;
    public int GetGold;
    private float _lightAlpha = 1f;
    private bool _coinsOut;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (CloseLabel != null) CloseLabel.Text = T("Common_Close");
        LanguageFont(CloseLabel, GoldLabel);
        if (Sprite != null) _lightAlpha = Sprite.Alpha;
    }

    /// <summary>The store's call: the gold amount.</summary>
    public void Opening(object? argument)
    {
        if (Sprite != null) Sprite.Alpha = _lightAlpha;
        StopAllRoutines();
        if (argument is int gold) GambleSetting(gold);
        StartRoutine(CoinGetCeremony());
        StartRoutine(BackLIght());
    }

    public void GambleSetting(int gold)
    {
        Dm.GoldBuyCompleteFlag = true;
        _coinsOut = false;
        GetGold = gold;
        if (GoldLabel != null) GoldLabel.Text = Format("Popup_GoldBuyText", gold);
    }

    public IEnumerator CoinGetCeremony()
    {
        float t = 0f;
        while (t < 1f)
        {
            t += Time.FixedDeltaTime;
            yield return null;
        }
        _coinsOut = true;
        int each = GetGold / 5;
        var from = GoldSprite?.SceneObject ?? SceneObject;
        for (int i = 0; i < 5; i++) Dm.CreateCoin(each, from, DefineEnum.CoinGetType.Store);
        int rest = GetGold - each * 5;
        if (rest >= 1) Dm.CreateCoin(rest, from, DefineEnum.CoinGetType.Store);
        while (t < 3f)
        {
            t += Time.FixedDeltaTime;
            yield return null;
        }
        Dm.GoldBuyCompleteFlag = false;
    }

    public IEnumerator BackLIght()
    {
        float t = 0f;
        while (true)
        {
            if (t >= 4f)
            {
                if (Sprite != null) Sprite.Alpha = 0f;
                yield break;
            }
            t += Time.FixedDeltaTime;
            if (BackLight != null) BackLight.Transform.LocalRotation += -20f * Time.FixedDeltaTime;
            if (t >= 3f && Sprite != null) Sprite.Alpha = Math.Max(0f, 1f - (t - 3f));
            yield return null;
        }
    }

    /// <summary>The close button: only once the coins are out.</summary>
    public void CompleteButtonClick()
    {
        if (Dm.GoldBuyCompleteFlag) return;
        ClosePopup();
    }

    /// <summary>A close before the coins came out (all popups closed at once) still pays the amount, directly.</summary>
    public override void DisablePopup()
    {
        if (!Dm.GoldBuyCompleteFlag) return;
        Dm.GoldBuyCompleteFlag = false;
        if (!_coinsOut && GetGold > 0) Dm.StoreAndAchievAddGold(GetGold);
        _coinsOut = true;
    }
}
