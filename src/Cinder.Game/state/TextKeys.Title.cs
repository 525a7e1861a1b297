public static partial class TextKeys
{
    /// <summary>The warning under the title art.</summary>
    public const string Popup_ExitTitle = "Popup_ExitTitle";
    /// <summary>The caption of the title's backup button.</summary>
    public const string BackUpFileLoadButtonText = "BackUpFileLoadButtonText";
    /// <summary>The caption of the title's start button.</summary>
    public const string TitleStartText = "TitleStartText";
}
