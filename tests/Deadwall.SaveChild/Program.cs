using Deadwall;
using Deadwall.Platform;

// Loads the profile in DIR the way the game does (recovering from the backup when it must),
// prints "loaded P", then saves with one more gem each time and prints "saved P" after every
// save that returned, until it is killed. The killer knows from the last line what completed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Deadwall.SaveChild DIR");
    return 2;
}
Log.ToStderr = false;
AppPaths.OverrideDataDirectory(args[0]);
var save = new GameObject("SaveSystem").AddComponent<SaveSystem>();
save.LoadFile();
Console.WriteLine($"loaded {save.Data.Points}");
while (true)
{
    save.Data.Points++;
    save.SaveFile();
    if (save.SaveFailing) Console.WriteLine($"failed {save.Data.Points}: {save.LastSaveError}");
    else Console.WriteLine($"saved {save.Data.Points}");
}
