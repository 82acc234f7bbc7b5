/*
 * Runs Builder.Build on the given root, or on the nearest parent folder holding the solution file,
 * and removes the scratch folder even when the build throws.
 */
using Tallyburst.Tools.ArtBuilder;

// Usage: ArtBuilder [repository root] — redraws every atlas and map picture and rewrites content/art/hashes.txt.
var root = args.Length > 0 ? args[0] : FindRoot(Directory.GetCurrentDirectory());
// The process id keeps simultaneous runs out of each other's folder.
var work = Path.Combine(Path.GetTempPath(), "tallyburst-art-" + Environment.ProcessId);
try
{
    Builder.Build(root, work);
}
finally
{
    if (Directory.Exists(work)) Directory.Delete(work, true);
}
return 0;

static string FindRoot(string dir)
{
    for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Tallyburst.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass its root");
}
