/*
 * Declares the fourteen numbered tutorial lines as separate constants, with no array or count
 * beside them. A fifteenth line therefore needs its own constant here before TextKeys.All yields
 * it, and a text for its key in all six languages.
 */
namespace Cinder.Game.State;

/// <summary>Text keys of the first-play tutorial's lines.</summary>
public static partial class TextKeys
{
    public const string TutorialText1 = "TutorialText1";
    public const string TutorialText2 = "TutorialText2";
    public const string TutorialText3 = "TutorialText3";
    public const string TutorialText4 = "TutorialText4";
    public const string TutorialText5 = "TutorialText5";
    public const string TutorialText6 = "TutorialText6";
    public const string TutorialText7 = "TutorialText7";
    public const string TutorialText8 = "TutorialText8";
    public const string TutorialText9 = "TutorialText9";
    public const string TutorialText10 = "TutorialText10";
    public const string TutorialText11 = "TutorialText11";
    public const string TutorialText12 = "TutorialText12";
    public const string TutorialText13 = "TutorialText13";
    public const string TutorialText14 = "TutorialText14";
}
