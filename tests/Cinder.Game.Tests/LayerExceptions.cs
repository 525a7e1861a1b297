namespace Cinder.Game.Tests;

/// <summary>
/// The references against the layers that are allowed, each "file: type -> named type". The layer
/// test fails on a back reference not listed here and on a listed one that is gone, so the list
/// only shrinks.
/// None is allowed now; keep it that way.
/// </summary>
internal static class LayerExceptions
{
    public static readonly string[] Known = [];
}
