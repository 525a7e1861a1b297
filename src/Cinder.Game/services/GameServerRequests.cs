using System.Text;
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using TQNetwork;
using Cinder.Game.Presentation;
using Cinder.Game.Shop;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>Shared reply handling of the game-server requests.</summary>
internal static class ServerText
{
    public static string T(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    /// <summary>A text popup laid over the others, by text key.</summary>
    public static void Notice(string key)
    {
        var text = T(key);
        var popups = TQPopup.PopupManager.instance;
        popups.CreateTextPopup(text, false, DefineEnum.PopupAddType.Overlap);
    }
}

/// <summary>The device sign-in: registers the push token and country, adopts the unique id the server assigns.</summary>
public sealed class Web_RegistPushToken : NetworkBase
{
    public const string UuidPreference = "UUID";
    private readonly NetworkCallBack? callback;

    public Web_RegistPushToken(NetworkCallBack? del) => callback = del;

    public override string GetURL() => NetworkManager.instance.DefaultURL + "sign/sign";

    public override string Request()
    {
        var dm = DataManager.instance;
        return IdentityFields.Body(uuidWhenEmpty: false, w =>
        {
            w.WriteString("token", dm.m_strToken ?? "");
            var country = CountryOf(dm);
            if (country != null) w.WriteString("country", country);
        });
    }

    /// <summary>
    /// The device country when it is a country code (two letters, sent in lower case as the
    /// language's codes are), else the one of the chosen language; null for a language outside
    /// US..TW. "IV", what a system without a locale reports, is no country.
    /// </summary>
    public static string? CountryOf(DataManager dm)
    {
        if (DeviceCountry(dm.mCountryCode) is { } device) return device;
        return dm.m_eCountryCode switch
        {
            DefineEnum.TQCountryCode.US => "us",
            DefineEnum.TQCountryCode.FR => "fr",
            DefineEnum.TQCountryCode.ES => "es",
            DefineEnum.TQCountryCode.KR => "ko",
            DefineEnum.TQCountryCode.JP => "jp",
            DefineEnum.TQCountryCode.TW => "tw",
            _ => null,
        };
    }

    /// <summary>The device's answer as a lower-case two-letter country code, or null when it is none.</summary>
    public static string? DeviceCountry(string? answer)
    {
        var code = answer?.ToLowerInvariant();
        if (code is not { Length: 2 } || code == "iv" || code.Any(c => c is < 'a' or > 'z')) return null;
        return code;
    }

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        var dm = DataManager.instance;
        var reply = nResultCode == -1 ? null : ServerReply.Parse(strResult);
        if (reply == null || !reply.TryGetInt32("result", out int result))
        {
            if (nResultCode != -1) Log.Warn("TarquellGames Sign-in reply is not readable; playing on without it");
            else if (m_bIsFinished) Log.Info("TarquellGames Sign-in not sent: the device is offline");
            else Log.Warn($"TarquellGames Sign-in failed ({(strError.Length > 0 ? strError : $"no reply within {NetworkManager.TimeLimitSeconds} s")}); playing on without the game server");
            dm.bSignFlag = true;
            callback?.Invoke(false);
            return;
        }
        Log.Info($"TarquellGames Sign-in result : {result}");
        switch (result)
        {
            case 0:
                dm.bSignFlag = true;
                if (reply.GetString("uuid") is { Length: > 0 } uuid && uuid != dm.UniqueID)
                {
                    dm.UniqueID = uuid;
                    Prefs.DeleteKey(UuidPreference);
                    Prefs.SetString(UuidPreference, uuid);
                    Prefs.Save();
                }
                callback?.Invoke(true);
                break;
            case 1 when reply.GetString("marketURL") is { } market:
                dm.marketURL = market;
                var popup = TQPopup.PopupManager.instance.CreatePopup<TQPopup.PopupBase>(DefineEnum.PopupType.AppUpdatePopup);
                if (popup == null)
                {
                    Log.Warn("TarquellGames The update dialog is not available; playing on");
                    dm.bSignFlag = true;
                }
                callback?.Invoke(false);
                break;
            default:
                dm.bSignFlag = true;
                callback?.Invoke(false);
                break;
        }
    }
}

/// <summary>Redeems one coupon code and grants what the reply lists, in table order.</summary>
public sealed class Web_Coupon : NetworkBase
{
    private readonly NetworkCallBack? callback;
    public string couponText = "";
    public bool resetFlag;

    /// <summary>The grant table: reply key and text key, in the order goods are granted and listed.</summary>
    public static readonly (string Key, string TextKey)[] Grants =
    [
        ("Gold", "Coupon_GoldText"),
        ("MagicStone", "Coupon_GemText"),
        ("SwordMaterial", "Coupon_WeaponMaterialText"),
        ("ArmorMaterial", "Coupon_ArmorMaterialText"),
        ("ShieldMaterial", "Coupon_ShieldMaterialText"),
        ("HelmetMaterial", "Coupon_HelmetMaterialText"),
        ("AutoBlessBuff", "Coupon_BuffText2"),
        ("AutoHealBuff", "Coupon_BuffText3"),
        ("GameSpeed", "Coupon_BuffText4"),
        ("GoldBuff", "Coupon_BuffText5"),
        ("RuneS", "Coupon_RuneText1"),
        ("RuneC", "Coupon_RuneText2"),
        ("RuneE", "Coupon_RuneText3"),
        ("RuneA", "Coupon_RuneText4"),
        ("RuneH", "Coupon_RuneText5"),
        ("BossTicket", "Coupon_TicketText"),
        ("Wave", "Coupon_RebootText"),
    ];

    public Web_Coupon(NetworkCallBack? del) => callback = del;

    /// <summary>What one code gave: answered at all, valid, the granted goods' lines, the wave it moves to (0 for none).</summary>
    public readonly record struct Outcome(bool Answered, bool Valid, string Lines, int Wave);

    /// <summary>
    /// Set when the code is one of a batch (the daily connect reward's): the outcome goes here and
    /// the batch shows one summary, in place of this code's own result or error screen.
    /// </summary>
    public Action<Outcome>? Collect;

    public NetworkCallBack? Callback => callback;

    public override string GetURL() => NetworkManager.instance.DefaultURL + "sign/coupon";

    public override string Request() => IdentityFields.Body(uuidWhenEmpty: true, w => w.WriteString("CouponCode", couponText ?? ""));

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        Indicator.SetIndicator(false);
        if (nResultCode == -1)
        {
            if (Collect != null) Collect(new Outcome(false, false, "", 0));
            else ServerText.Notice("Common_NetworkError");
            return;
        }
        var reply = ServerReply.Parse(strResult);
        if (reply == null || !reply.TryGetInt32("result", out int result))
        {
            Log.Warn("TarquellGames Coupon reply is not readable; nothing granted");
            Collect?.Invoke(new Outcome(true, false, "", 0));
            return;
        }
        if (result == -2)
        {
            // The server says why (not a coupon, redeemed already, used up): kept in the log for support.
            Log.Info($"TarquellGames Coupon refused by the server: {reply.GetString("reason") ?? "no reason given"}");
            if (Collect != null)
            {
                Log.Info($"TarquellGames Coupon {couponText} is not valid (already used); nothing granted");
                Collect(new Outcome(true, false, "", 0));
            }
            else ServerText.Notice("Coupon_NotCouponText");
            return;
        }
        if (result != 1)
        {
            Collect?.Invoke(new Outcome(true, false, "", 0));
            return;
        }

        // Every value is read before the first grant: a grant key with a value that is not a whole
        // number makes the whole reply unreadable, and nothing is granted.
        var values = new long[Grants.Length];
        for (int i = 0; i < Grants.Length; i++)
        {
            var key = Grants[i].Key;
            if (!reply.HasKey(key)) continue;
            bool ok = key == "Gold" ? reply.TryGetInt64(key, out values[i]) : reply.TryGetInt32(key, out int v) && (values[i] = v) == v;
            if (!ok)
            {
                Log.Warn($"TarquellGames Coupon reply holds a {key} that is not a whole number; nothing granted");
                Collect?.Invoke(new Outcome(true, false, "", 0));
                return;
            }
        }

        var dm = DataManager.instance;
        var text = new StringBuilder();
        int wave = 0;
        for (int i = 0; i < Grants.Length; i++)
        {
            long value = values[i];
            if (value < 1) continue;
            var (key, textKey) = Grants[i];
            if (key == "Wave")
            {
                wave = (int)Math.Min(value, CommonHeader.OpenLimitStage);
                continue;
            }
            Grant(dm, key, value);
            text.Append(Format(ServerText.T(textKey), value)).Append('\n');
        }
        string lines = text.ToString();
        text.Append('\n').Append(ServerText.T("Coupon_GetText"));

        if (wave >= 1)
        {
            dm.GoGameWave(wave);
            dm.m_nLastPlayWave = wave;
            dm.Storyinitialize();
            dm.CouponStoryComplete();
            dm.NotSaveFlag = false;
            resetFlag = true;
            text.Append("\n\n").Append(ServerText.T("Coupon_RebootText"));
        }
        // The server has counted the code: the goods are on the disk before the result shows.
        dm.Commit("coupon");
        if (Collect != null)
        {
            Collect(new Outcome(true, true, lines, wave));
            return;
        }

        var popup = TQPopup.PopupManager.instance.OpenCouponResultPopup();
        if (popup == null)
        {
            Log.Warn("TarquellGames The coupon result popup is not available");
            return;
        }
        popup.TextSetting(text.ToString());
        popup.ResetFlag = resetFlag;
        Log.Info($"TarquellGames Coupon {couponText} granted; its result shows");
    }

    private static string Format(string format, long value)
    {
        try { return string.Format(format, value.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture)); }
        catch (FormatException) { return format + " " + value; }
    }

    private static void Grant(DataManager dm, string key, long value)
    {
        int n = (int)Math.Min(value, int.MaxValue);
        switch (key)
        {
            case "Gold": dm.StoreAndAchievAddGold(value); break;
            case "MagicStone": dm.AddMagicStone(n, false); break;
            case "SwordMaterial": dm.AddDropItem(0, n); break;
            case "ArmorMaterial": dm.AddDropItem(1, n); break;
            case "ShieldMaterial": dm.AddDropItem(2, n); break;
            case "HelmetMaterial": dm.AddDropItem(3, n); break;
            case "AutoBlessBuff": dm.UseBuffItem(DefineEnum.StoreBuffType.AutoSword, n, false); break;
            case "AutoHealBuff": dm.UseBuffItem(DefineEnum.StoreBuffType.AutoHeal, n, false); break;
            case "GameSpeed": dm.UseBuffItem(DefineEnum.StoreBuffType.GameSpeed, n, false); break;
            case "GoldBuff": dm.UseBuffItem(DefineEnum.StoreBuffType.Gold, n, false); break;
            case "RuneS": dm.AddRune(DefineEnum.RuneType.Speed, n); break;
            case "RuneC": dm.AddRune(DefineEnum.RuneType.Critical, n); break;
            case "RuneE": dm.AddRune(DefineEnum.RuneType.Escape, n); break;
            case "RuneA": dm.AddRune(DefineEnum.RuneType.Attack, n); break;
            case "RuneH": dm.AddRune(DefineEnum.RuneType.Heal, n); break;
            case "BossTicket": dm.AddTicket(n, true); break;
        }
    }
}

/// <summary>
/// A game-server request whose reply the game view reads itself (connect reward): the indicator is
/// hidden, and an unreadable reply reaches the reader as no reply.
/// </summary>
public abstract class GameViewRequest : NetworkBase
{
    private readonly Action<int, string?>? _answer;

    protected GameViewRequest(Action<int, string?>? answer) => _answer = answer;

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        Indicator.SetIndicator(false);
        if (nResultCode == -1) { _answer?.Invoke(-1, null); return; }
        var reply = ServerReply.Parse(strResult);
        if (reply == null) Log.Warn($"TarquellGames {GetType().Name} reply is not readable; ignored");
        _answer?.Invoke(0, reply == null ? null : strResult);
    }
}

/// <summary>Asks whether a daily connect reward waits ("hasReward").</summary>
public sealed class Web_AutoReward(Action<int, string?>? answer) : GameViewRequest(answer)
{
    public override string GetURL() => NetworkManager.instance.DefaultURL + "sign/hasautoreward";
    public override string Request() => IdentityFields.Body(uuidWhenEmpty: true);
}

/// <summary>Fetches the daily connect reward: a list of coupon codes, each redeemed on its own.</summary>
public sealed class Web_GetAutoReward(Action<int, string?>? answer) : GameViewRequest(answer)
{
    public override string GetURL() => NetworkManager.instance.DefaultURL + "sign/autoreward";
    public override string Request() => IdentityFields.Body(uuidWhenEmpty: true);
}

/// <summary>Registers the highest wave with the ranking service; the reply's 0-based rank becomes the shown rank.</summary>
public sealed class Web_RegistNormalRanking : NetworkBase
{
    private readonly NetworkCallBack? callback;
    private readonly string _uuid;
    private readonly int _score;

    public Web_RegistNormalRanking(NetworkCallBack? del) : this(del, DataManager.instance.UniqueID ?? "", DataManager.instance.m_nLastPlayWave) { }

    public Web_RegistNormalRanking(NetworkCallBack? del, string uuid, int score)
    {
        callback = del;
        _uuid = uuid;
        _score = score;
    }

    public override string GetURL() => ServerSettings.RankingUrl + "normal2";

    public override string Request()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, IdentityFields.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("uuid", _uuid);
            w.WriteNumber("score", _score);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        if (nResultCode == -1) return;
        var reply = ServerReply.Parse(strResult);
        if (reply == null || !reply.HasKey("result")) return;
        if (!reply.TryGetInt32("worldranking", out int rank) || rank < 0 || rank == int.MaxValue) return;
        DataManager.instance.mNowRanking = rank + 1;
        callback?.Invoke(true);
    }
}

/// <summary>The boss-ranking twin of the normal ranking; no screen sends it.</summary>
public sealed class Web_RegistBossRanking : NetworkBase
{
    public const long BossScore = 18206079698;
    private readonly NetworkCallBack? callback;

    public Web_RegistBossRanking(NetworkCallBack? del) => callback = del;

    public override string GetURL() => ServerSettings.RankingUrl + "normal";

    public override string Request()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, IdentityFields.WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("uuid", DataManager.instance.UniqueID ?? "");
            w.WriteNumber("score", BossScore);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        Log.Info("strResult : " + strResult);
        if (nResultCode == -1) return;
        var reply = ServerReply.Parse(strResult);
        if (reply == null || !reply.HasKey("result") || !reply.TryGetInt32("worldranking", out int rank)) return;
        Log.Info("d : " + ((long)rank + 1));
        callback?.Invoke(true);
    }
}

/// <summary>The play-statistics log, sent at each newly cleared highest wave; the reply changes nothing.</summary>
public sealed class Web_Log : NetworkBase
{
    private readonly NetworkCallBack? callback;

    public Web_Log(NetworkCallBack? del) => callback = del;

    public NetworkCallBack? Callback => callback;

    public override string GetURL() => ServerSettings.PlayLogUrl;

    public override string Request()
    {
        var dm = DataManager.instance;
        return IdentityFields.Body(uuidWhenEmpty: false, w =>
        {
            w.WriteString("CloudID", CloudAccess.GetAccessId());
            w.WriteNumber("ClearWave", dm.m_nLastPlayWave);
            Ints(w, "CharStat", dm.m_nHeroAttLevel, dm.m_nHeroDefLevel, dm.m_nHeroCriticalLevel, dm.m_nHeroSwordLevel, dm.m_nHeroHpLevel, dm.m_nHeroRecoveryLevel);
            Ints(w, "EquipStat",
                dm.m_vEquipStorage.GetValueOrDefault(DefineEnum.EquipmentType.Weapon),
                dm.m_vEquipStorage.GetValueOrDefault(DefineEnum.EquipmentType.Armor),
                dm.m_vEquipStorage.GetValueOrDefault(DefineEnum.EquipmentType.Shield),
                dm.m_vEquipStorage.GetValueOrDefault(DefineEnum.EquipmentType.Helmet));
            var skills = new int[4];
            for (int i = 0; i < 4 && i < dm.m_vHeroSkillData.Count; i++) skills[i] = dm.m_vHeroSkillData[i].nSkillLevel;
            Ints(w, "SkillStat", skills);
            w.WriteNumber("StageTotalPlayCount", dm.nStageClearBeforePlayCount);
            dm.nStageClearBeforePlayCount = 0;
            w.WriteNumber("BossStagePlayCount", dm.BossStagePlayCount);
            dm.BossStagePlayCount = 0;
            // The stage just cleared; 0 when there is no such stage (the first wave, or past the open stages).
            w.WriteNumber("StageFailedCount", dm.m_nLastPlayWave >= 2 ? dm.GetWorldMapStageInfo(dm.m_nLastPlayWave - 2)?.nStageFailedCount ?? 0 : 0);
            w.WriteNumber("TotalPlayTime", dm.TotalPlayLongTime);
            w.WriteNumber("TotalBuyMoney", dm.GetTotalBuyPrice());
            w.WriteStartArray("DroneStat");
            for (int d = 0; d < dm.m_vDroneInfoList.Count; d++)
                w.WriteNumberValue(dm.m_vDroneInfoList.TryGetValue((DefineEnum.MiniDroneType)d, out var info) ? info.nDroneLevel : 0);
            w.WriteEndArray();
        });
    }

    private static void Ints(Utf8JsonWriter w, string name, params int[] values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        if (nResultCode == -1) return;
        _ = ServerReply.Parse(strResult)?.GetInt32("result");
    }
}
