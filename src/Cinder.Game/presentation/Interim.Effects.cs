using Cinder.Engine.Widgets;

// The least of the text manager that the effects and labels call, until the text manager itself
// stands: texts come through the game state's text lookup, and labels keep their font.
namespace TQTextLanguage
{
    public sealed class TextManager
    {
        private static TextManager? _instance;
        public static TextManager instance => _instance ??= new TextManager();

        public string GetText(string codeKey) => DataManager.instance.Texts?.GetText(codeKey) ?? codeKey;

        public void SetFont(UILabel? label) { }
    }
}
