using Tallyburst.Tools.SoundSynth;

// Usage: SoundSynth [repository root] — writes every clip under Assets/Game/GameRes/Audios and content/sounds/hashes.txt.
var root = args.Length > 0 ? args[0] : FindRoot(Directory.GetCurrentDirectory());
foreach (var file in Clips.Build(root)) Console.WriteLine(file);
return 0;

static string FindRoot(string dir)
{
    for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Tallyburst.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository or pass its root");
}
