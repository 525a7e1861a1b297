using System.Text;
using Cinder.Engine;
using Cinder.Game.State;

namespace Cinder.Game.Services;

/// <summary>
/// The daily connect reward's codes, redeemed together: each code grants as a typed coupon does,
/// and the player sees one summary of everything they gave once the last has answered. A code the
/// player already typed by hand gives nothing and is left out of the summary (not shown as an
/// invalid coupon); when no code gave anything, the summary says so.
/// </summary>
public static class ConnectRewardCoupons
{
    public const string NothingLeftText = "TodayRewardNothingText";

    /// <summary>Sends each code through <paramref name="send"/> and shows the summary after the last answer.</summary>
    public static void Redeem(IReadOnlyList<string> codes, Action<Web_Coupon> send)
    {
        if (codes.Count == 0)
        {
            Log.Info("TarquellGames The connect reward came with no codes");
            Show([]);
            return;
        }
        var outcomes = new Web_Coupon.Outcome?[codes.Count];
        int answered = 0;
        for (int i = 0; i < codes.Count; i++)
        {
            int index = i;
            var request = new Web_Coupon(null) { couponText = codes[i] ?? "" };
            request.Collect = o =>
            {
                if (outcomes[index] != null) return;
                outcomes[index] = o;
                if (++answered == codes.Count) Show(outcomes.Select(x => x!.Value).ToList());
            };
            send(request);
        }
    }

    private static void Show(List<Web_Coupon.Outcome> outcomes)
    {
        var popups = TQPopup.PopupManager.instance;
        var given = outcomes.Where(o => o.Valid).ToList();
        if (given.Count == 0)
        {
            // Nothing granted: a lost answer is a network failure; codes all used up say so plainly.
            string key = outcomes.Any(o => !o.Answered) ? "Common_NetworkError" : NothingLeftText;
            popups.CreateTextPopup(ServerText.T(key), false, DefineEnum.PopupAddType.Overlap);
            return;
        }
        var text = new StringBuilder();
        foreach (var o in given) text.Append(o.Lines);
        text.Append('\n').Append(ServerText.T("Coupon_GetText"));
        bool reset = given.Any(o => o.Wave >= 1);
        if (reset) text.Append("\n\n").Append(ServerText.T("Coupon_RebootText"));
        if (outcomes.Any(o => !o.Answered)) Log.Warn("TarquellGames A connect reward code got no answer; the summary shows what the others gave");
        var popup = popups.OpenCouponResultPopup();
        if (popup == null)
        {
            Log.Warn("TarquellGames The coupon result popup is not available");
            return;
        }
        popup.TextSetting(text.ToString());
        popup.ResetFlag = reset;
    }
}
