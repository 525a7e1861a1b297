using Cinder.Engine.Widgets;
using Cinder.Game.Battle;
using Cinder.Game.Presentation;
using Cinder.Game.State;

namespace Cinder.Game.Shop;

/// <summary>
/// The customer-voice form: an e-mail address and a message, sent to the customer-voice channel
/// of the chat reporter. A message left at its placeholder (or empty) is not sent.
/// </summary>
public sealed class VocPopup : DialogPopup
{
    /// <summary>The message field's placeholder.</summary>
    public const string MessagePlaceholder = "Message";

    public UIInput? EmailLabel;
    public UIInput? MessageLabel;
    public UILabel? CouponTitleLabel;
    public UILabel? CancelLabel;
    public UILabel? OkLabel;
    /// <summary>The template's line under the title.</summary>
    public UILabel? HintLabel;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        if (CouponTitleLabel != null) CouponTitleLabel.Text = T(TextKeys.Popup_Voc_Title);
        if (HintLabel != null) HintLabel.Text = T(TextKeys.Popup_Voc_Hint);
        if (EmailLabel != null) EmailLabel.DefaultText = T(TextKeys.Popup_Voc_EmailText);
        if (OkLabel != null) OkLabel.Text = T(TextKeys.Popup_Coupon_CompleteButtontText);
        if (CancelLabel != null) CancelLabel.Text = T(TextKeys.Popup_Coupon_Cancel);
        LanguageFont(OkLabel, CancelLabel, CouponTitleLabel, HintLabel, EmailLabel?.Label, MessageLabel?.Label);
    }

    /// <summary>The text of the message field as it stands (the placeholder while nothing is typed).</summary>
    public string MessageText => MessageLabel is { } m && m.Value.Length > 0 ? m.Value : MessagePlaceholder;

    public string EmailText => EmailLabel?.Value ?? "";

    /// <summary>A message is on its way: the send button waits for the answer.</summary>
    public bool Sending { get; private set; }

    /// <summary>
    /// Sends the message and tells the player how it went: sent, the form closes with a word of
    /// thanks; not sent (no answer, an error, the server down), the form stays with the address and
    /// the message as typed, for the player to send again.
    /// </summary>
    public void CouponOkClick()
    {
        ClickSound();
        if (Sending) return;
        var message = MessageText;
        if (message == MessagePlaceholder || string.IsNullOrWhiteSpace(message)) return;
        Sending = true;
        if (OkLabel != null) OkLabel.Text = T(TextKeys.Popup_Voc_Sending);
        Dm.sendVOC(EmailText, message, Sent);
    }

    private void Sent(bool ok)
    {
        Sending = false;
        if (OkLabel != null && !OkLabel.IsDestroyed) OkLabel.Text = T(TextKeys.Popup_Coupon_CompleteButtontText);
        if (ok)
        {
            if (!IsDestroyed && SceneObject.ActiveInHierarchy) ClosePopup();
            Manager.CreateToast(T(TextKeys.Popup_Voc_Sent), false);
        }
        else Manager.CreateTextPopup(T(TextKeys.Popup_Voc_Failed), false, DefineEnum.PopupAddType.Overlap);
    }
}

/// <summary>An e-mail prompt nothing opens; its send button only closes it.</summary>
public sealed class EmailSendPopup : DialogPopup
{
    public UILabel? TextLabel;

    public override void InitializePopup()
    {
        BindDialogParts(DefineEnum.PopupAnimationType.Scale2);
        LanguageFont(TextLabel);
    }

    public void SendMailClick() => ClosePopup();
}
