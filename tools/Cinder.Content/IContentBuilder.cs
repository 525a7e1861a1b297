namespace Cinder.Content;

/// <summary>
/// One kind of asset built from content/ into the game's Resources folder. Every non-abstract
/// implementation in this assembly is found and run by the tool.
/// </summary>
public interface IContentBuilder
{
    /// <summary>Short name for messages ("tables", "art").</summary>
    string Name { get; }

    /// <summary>Builds its sources; false on failure (errors reported through the context).</summary>
    bool Build(ContentContext context);
}

public sealed class ContentContext
{
    public required string ContentDir { get; init; }
    public required string OutDir { get; init; }
    public required string CacheDir { get; init; }
    public Action<string> Error { get; init; } = m => Console.Error.WriteLine("error: " + m);
    public Action<string> Info { get; init; } = m => Console.WriteLine(m);
}
