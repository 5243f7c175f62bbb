using Torvik.Platform.Services;

// Usage: Torvik.SaveStress <data folder>
// Loads prefs.json, reports "ready <counter>" on stdout, then raises the counter and saves it
// as fast as it can, forever. The test SIGKILLs it at random moments and checks the file.
// Exit codes: 2 = the file it found was broken, 3 = a save failed, 64 = bad usage.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Torvik.SaveStress <data folder>");
    return 64;
}

var log = new Log();
var prefs = new PreferencesStore(args[0], log);
List<string> problems = log.Texts(LogLevel.Warning);
if (problems.Count > 0)
{
    Console.Error.WriteLine(string.Join('\n', problems));
    return 2;
}

int counter = prefs.GetInt("counter");
Console.Out.WriteLine($"ready {counter}");
Console.Out.Flush();

string[] slots = new string[16];
for (int i = 0; i < slots.Length; i++) slots[i] = $"slot{i:00}";

while (true)
{
    counter++;
    prefs.SetInt("counter", counter);
    // A rotating extra key makes the file change size and shape between saves.
    prefs.SetInt(slots[counter % slots.Length], counter);
    prefs.Flush();
    if (prefs.IsDirty)
    {
        Console.Error.WriteLine(string.Join('\n', log.Texts(LogLevel.Warning)));
        return 3;
    }
}
