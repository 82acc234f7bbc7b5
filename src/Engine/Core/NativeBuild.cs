namespace Tallyburst.Engine;

/// <summary>
/// Why the trimming analysis warnings of the native (ahead-of-time) build are safe where they are suppressed.
/// </summary>
public static class NativeBuild
{
    /// <summary>Reflection over our own types: components, views, singletons, records, operations.</summary>
    public const string OwnTypesKept =
        "The native build roots the game and engine assemblies whole (TrimmerRootAssembly in src/Game/Tallyburst.csproj), " +
        "so every type and member of theirs is kept with its metadata; the native play-through test exercises these paths.";

    /// <summary>Code that runs only where methods are compiled at run time, never in the native build.</summary>
    public const string JitOnly =
        "Reached only when RuntimeFeature.IsDynamicCodeCompiled is true (the code warm-up returns before it otherwise), " +
        "so the native build, which compiles nothing at run time, never runs it.";

    /// <summary>The save records' JSON: generated metadata first, reflection only for what it does not list.</summary>
    public const string SaveRecordsGenerated =
        "The game's save records have metadata generated at build time (SaveRecordsJson); any other type is read by " +
        "reflection over rooted assemblies, which the native build supports without generating code.";
}
