
namespace Cinder.Game.State;

public static partial class TextKeys
{
    /// <summary>The warning under the title art.</summary>
    public const string Popup_ExitTitle = "Popup_ExitTitle";
    /// <summary>The caption of the title's backup button.</summary>
    public const string BackUpFileLoadButtonText = "BackUpFileLoadButtonText";
    /// <summary>The caption of the title's start button.</summary>
    public const string TitleStartText = "TitleStartText";

    /// <summary>The stored record is not opened by the save password: it is kept, a new game is saved apart.</summary>
    public const string SaveWrongPasswordText = "SaveWrongPasswordText";
    /// <summary>The stored record is damaged; the save before it was loaded.</summary>
    public const string SaveDamagedBackupText = "SaveDamagedBackupText";
    /// <summary>The stored record is damaged and no earlier one reads: it is kept, a new game is saved apart.</summary>
    public const string SaveDamagedNewGameText = "SaveDamagedNewGameText";
    /// <summary>Saving fails: the disk is full.</summary>
    public const string SaveNotKeptDiskFullText = "SaveNotKeptDiskFullText";
    /// <summary>Saving fails: the data folder may not be written.</summary>
    public const string SaveNotKeptNoAccessText = "SaveNotKeptNoAccessText";
    /// <summary>Saving fails: a folder stands where the save file goes.</summary>
    public const string SaveNotKeptBlockedText = "SaveNotKeptBlockedText";
    /// <summary>Saving fails for another reason.</summary>
    public const string SaveNotKeptOtherText = "SaveNotKeptOtherText";
    /// <summary>The game's own data is missing or damaged: the game cannot start.</summary>
    public const string GameDataDamagedText = "GameDataDamagedText";
}
