using System.Numerics;
using Cinder.Engine.Widgets;

namespace Cinder.Game.Growth;

/// <summary>A growth cell whose button the tutorial frames while a step points the player at it.</summary>
public interface ITutorialFramedCell
{
    /// <summary>The widget to frame, and the size to frame it at (null: the frame's own size).</summary>
    (UIWidget? Widget, Vector2? Size) FramedButton { get; }
}
