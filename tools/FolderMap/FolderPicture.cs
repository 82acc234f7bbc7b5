namespace Tallyburst.FolderMap;

/// <summary>Where the folder picture sits in a document: between two marker lines.</summary>
public static class FolderPicture
{
    public const string Begin = "<!-- folder-map: drawn by tools/FolderMap (dotnet run --project tools/FolderMap -- write); do not edit -->";
    public const string End = "<!-- /folder-map -->";

    /// <summary>The picture between the markers, or null when the document has none.</summary>
    public static string? Read(string document)
    {
        int b = document.IndexOf(Begin, StringComparison.Ordinal), e = document.IndexOf(End, StringComparison.Ordinal);
        if (b < 0 || e < b) return null;
        return document[(b + Begin.Length)..e].Trim('\n') + "\n";
    }

    public static string Replace(string document, string picture)
    {
        int b = document.IndexOf(Begin, StringComparison.Ordinal), e = document.IndexOf(End, StringComparison.Ordinal);
        if (b < 0 || e < b) throw new InvalidOperationException("the document has no folder-map markers: " + Begin);
        return document[..(b + Begin.Length)] + "\n" + picture + document[e..];
    }
}
