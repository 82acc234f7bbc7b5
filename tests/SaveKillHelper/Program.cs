using System.Reflection;
using Tallyburst.Engine;

// Usage: SaveKillHelper DATA_DIR FILE_NAME PASSWORD|- KEY FIRST_VALUE SECOND_VALUE
// Saves FIRST_VALUE, then starts saving SECOND_VALUE and stops for good once its temporary file is on disk,
// between the write and the rename, so that the parent can kill it there.
if (args.Length != 6) { Console.Error.WriteLine("usage: DATA_DIR FILE PASSWORD|- KEY FIRST SECOND"); return 2; }
Application.PersistentDataPath = args[0];
var file = new SaveFile(args[1], args[2] == "-" ? null : args[2]);
if (!SaveStore.Save(args[3], args[4], file)) return 1;
Console.WriteLine("saved");

var hook = typeof(SaveStore).GetField("BeforeCommit", BindingFlags.NonPublic | BindingFlags.Static)
    ?? throw new InvalidOperationException("the save store has no commit hook");
hook.SetValue(null, (Action<string>)(_ =>
{
    Console.WriteLine("committing");
    Console.Out.Flush();
    Thread.Sleep(Timeout.Infinite);
}));
SaveStore.Save(args[3], args[5], file);
return 3; // never reached
