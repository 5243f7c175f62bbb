using Torvik.Game.Records;
using Torvik.Platform.Services;

// Usage: Torvik.SaveStress [--with-records] <data folder>
// Loads prefs.json, reports "ready <counter>" on stdout, then raises the counter and saves it
// as fast as it can, forever. The test SIGKILLs it at random moments and checks the file.
// With --with-records it also keeps a best time and a ghost for course "1" through the game's
// RecordsStore: each round saves prefs, then submits a faster time whose ghost carries the round
// in its bike number (the ghost file is written before records.json). It reports
// "ready <counter> <ghost round> <records round>", 0 for what is not there yet.
// Exit codes: 2 = a file it found was broken, 3 = a save failed, 64 = bad usage.
bool withRecords = args.Length == 2 && args[0] == "--with-records";
if (args.Length != 1 && !withRecords)
{
    Console.Error.WriteLine("usage: Torvik.SaveStress [--with-records] <data folder>");
    return 64;
}
string folder = args[^1];
const string Course = "1"; // the course the records mode keeps its best time for

var log = new Log();
var prefs = new PreferencesStore(folder, log);
RecordsStore? records = null;
int ghostRound = 0, recordsRound = 0;
if (withRecords)
{
    records = new RecordsStore(folder, log);
    if (records.TryGetGhost(Course, out ReplayData? ghost)) ghostRound = ghost.BikeNumber;
    if (records.TryGet(Course, out CourseRecord best)) recordsRound = RoundOf(best.Time);
}
List<string> problems = log.Texts(LogLevel.Warning);
if (problems.Count > 0)
{
    Console.Error.WriteLine(string.Join('\n', problems));
    return 2;
}

int counter = prefs.GetInt("counter");
Console.Out.WriteLine(withRecords ? $"ready {counter} {ghostRound} {recordsRound}" : $"ready {counter}");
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
    if (records is null) continue;
    if (!records.Submit(Course, TimeOf(counter), Medal.Gold, GhostOf(counter)) || records.IsDirty)
    {
        Console.Error.WriteLine($"round {counter} was not saved as the best time: " + string.Join('\n', log.Texts(LogLevel.Warning)));
        return 3;
    }
}

// A strictly falling time that a float holds exactly, so the round reads back from the file.
static float TimeOf(int round) => 1_000_000f - 0.25f * round;

static int RoundOf(float time) => (int)((1_000_000f - time) / 0.25f);

// A ghost of the round, a few frames longer or shorter from round to round.
static ReplayData GhostOf(int round)
{
    var data = new ReplayData(Course, UInt128.One, FrameTimeMode.Fixed, bikeNumber: round);
    for (int i = 0; i < 1 + round % 16; i++) data.Add(new ReplayFrame(1f / 60f, 0f, 1f, 0f, ReplayKeys.WHeld));
    return data;
}
