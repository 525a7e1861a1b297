using Cinder.Engine;

namespace Cinder.Game.Battle;

/// <summary>One sprite renderer of a battle object: the sprite it draws and its tint.</summary>
public sealed class SpriteSlot
{
    public Sprite? sprite;

    /// <summary>The name the sprite was asked for (kept when the sprite itself is missing).</summary>
    public string spriteName = "";

    public Color color = new(1f, 1f, 1f, 1f);
}
