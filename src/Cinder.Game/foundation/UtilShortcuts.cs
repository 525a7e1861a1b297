using Cinder.Engine.Skeletal;

namespace Cinder.Game.Foundation;

/// <summary>Skeleton and player shortcuts.</summary>
public sealed partial class Util
{
    /// <summary>Plays <paramref name="AniName"/> on track 0 and sets the component's time scale; nothing without a component.</summary>
    public static void PlaySkeletonAnimation(SkeletonAnimation? ani, string AniName, bool loop, float time)
    {
        ani?.Play(AniName, loop, time);
    }

    /// <summary>Sets the skeleton's skin by name, then resets all slots to the setup pose.</summary>
    public static void SkeletonSkinChange(SkeletonAnimation? ani, string skinName)
    {
        ani?.SetSkin(skinName);
    }

    /// <summary>The player's unique id.</summary>
    public static string GetUniqueID() => UniqueIdSource?.Invoke() ?? "";

    /// <summary>Where <see cref="GetUniqueID"/> reads the id: set by the save's owner when it first loads.</summary>
    public static Func<string>? UniqueIdSource { get; set; }
}
