/*
 * Turns command line options into PackOptions and runs Packer.PackFolder, returning 0 on success,
 * 1 when a PackException is caught and 2 for wrong usage.
 */
using Tallyburst.Tools.AtlasPacker;

// Usage: AtlasPacker <sprite folder> <output folder> [--name atlas_x] [--trim] [--max 2048]
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: AtlasPacker <sprite folder> <output folder> [--name NAME] [--trim] [--max SIZE]");
    return 2;
}
// Defaults to the sprite folder's last name, so "art/ui/" gives "ui".
var options = new PackOptions { Name = Path.GetFileName(Path.GetFullPath(args[0]).TrimEnd('/')) };
for (int i = 2; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--trim": options.Trim = true; break;
        // An option missing its value falls through to the unknown option case.
        case "--name" when i + 1 < args.Length: options.Name = args[++i]; break;
        case "--max" when i + 1 < args.Length: options.MaxSize = int.Parse(args[++i]); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
try
{
    var result = Packer.PackFolder(args[0], args[1], options);
    Console.WriteLine($"{options.Name}: {result.SpriteCount} sprites in {result.Width}x{result.Height}");
    return 0;
}
catch (PackException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
