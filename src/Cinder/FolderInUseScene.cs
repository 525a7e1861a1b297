using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Widgets;

namespace Cinder;

/// <summary>
/// What a second window on a data folder another game holds shows before it closes: one message,
/// for a few seconds (a tap or the back key closes it sooner), then the run ends with
/// <see cref="Program.ExitFolderInUse"/>.
/// </summary>
public static class FolderInUseScene
{
    public const string Name = "FolderInUse";

    /// <summary>How long the message stays.</summary>
    public const float ShownSeconds = 6f;

    public static void Register(string message) => Scenes.Register(Name, () => Build(message));

    private static void Build(string message)
    {
        RenderSystem.ClearColor = new Color(0.06f, 0.05f, 0.08f);
        var root = UIRoot.Create();
        var o = new SceneObject("Panel", root.Transform);
        o.AddComponent<UIPanel>();
        var l = new SceneObject("Message", o.Transform);
        var label = l.AddComponent<UILabel>();
        label.SetSize((int)Screen.DesignWidth - 80, 600);
        label.FontSize = 32;
        label.Text = message;
        label.Color = new Color(1f, 0.75f, 0.45f);
        l.AddComponent<CloseAfter>();
    }

    private sealed class CloseAfter : Component
    {
        private float _shown;

        protected override void OnUpdate()
        {
            _shown += Time.UnscaledDeltaTime;
            if (_shown >= ShownSeconds || Input.BackPressed || Input.TouchDown) Application.Quit(Program.ExitFolderInUse);
        }
    }
}
