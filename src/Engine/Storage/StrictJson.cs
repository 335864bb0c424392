using System.Text.Json;

namespace KelvoChase.Engine.Storage;

/// <summary>
/// How every file of ours is parsed. A key written twice is damage like any other: the parsers
/// would otherwise keep one of the two silently, or throw something other than a JSON error
/// when the object is first read, far from the code that knows which file it came from.
/// </summary>
public static class StrictJson
{
    /// <summary>Repeated keys refused; comments and trailing commas as a hand-edited file may have.</summary>
    public static readonly JsonDocumentOptions Lenient = new()
    {
        AllowDuplicateProperties = false,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Repeated keys, comments and trailing commas all refused: files the game writes itself.</summary>
    public static readonly JsonDocumentOptions Exact = new() { AllowDuplicateProperties = false };
}
