using Torvik.Platform;

namespace Torvik.Game.Records;

/// <summary>The world's best times and ghosts, and how they are shown.</summary>
public static class CourseRecords
{
    public static readonly Color GoldColor = Color.FromHex(0xFFC83D);
    public static readonly Color SilverColor = Color.FromHex(0xC9D3E0);
    public static readonly Color BronzeColor = Color.FromHex(0xD08A4E);
    public static readonly Color NoMedalColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>
    /// The world's <see cref="RecordsStore"/> service: <see cref="GameSetup"/> installs it; a world
    /// set up without it (a test's own build list) gets one on first use.
    /// </summary>
    public static RecordsStore Of(GameWorld world) => world.Services.Get<RecordsStore>() ?? Install(world);

    /// <summary>Sets the world's records beside its saves (records.json next to prefs.json; memory-only when the saves are).</summary>
    public static RecordsStore Install(GameWorld world)
    {
        string? folder = world.Prefs.FilePath is { } prefs ? Path.GetDirectoryName(prefs) : null;
        // Written in the background when the saves are (the game's window): a win does not wait for the disk.
        var store = new RecordsStore(folder, world.Log, clock: world.Clock) { InBackground = world.Prefs.InBackground };
        world.Services.Set(store);
        return store;
    }

    /// <summary>
    /// Where a run of <paramref name="scene"/> keeps its best time and ghost. A course played from
    /// the game's own file keeps them in the player's records under the scene's name; one played
    /// from another file (<paramref name="otherFile"/>) keeps them apart, in
    /// <see cref="CourseFileRecords"/> under the file's hash (in memory only for the scene when the
    /// file's hash is not known).
    /// </summary>
    public static RecordsSlot For(GameWorld world, string scene, bool otherFile, ulong? fileHash)
    {
        if (!otherFile) return new RecordsSlot(Of(world), scene);
        if (fileHash is not { } hash) return new RecordsSlot(new RecordsStore(null, world.Log, clock: world.Clock), scene);
        return new RecordsSlot(OfCourseFiles(world).Store, CourseFileRecords.KeyOf(hash));
    }

    /// <summary>The records of courses played from other files, made on first use beside the player's (memory-only when those are).</summary>
    public static CourseFileRecords OfCourseFiles(GameWorld world)
    {
        var records = world.Services.Get<CourseFileRecords>();
        if (records != null) return records;
        string? folder = Of(world).FilePath is { } main ? Path.Combine(Path.GetDirectoryName(main)!, CourseFileRecords.FolderName) : null;
        records = new CourseFileRecords(new RecordsStore(folder, world.Log, clock: world.Clock) { InBackground = world.Prefs.InBackground });
        world.Services.Set(records);
        return records;
    }

    /// <summary>Writes whatever records wait to be saved (the host calls it every frame; free when nothing waits).</summary>
    public static void FlushIfDirty(GameWorld world)
    {
        world.Services.Get<RecordsStore>()?.FlushIfDirty();
        world.Services.Get<CourseFileRecords>()?.Store.FlushIfDirty();
    }

    /// <summary>
    /// The medal a saved best time earns against the course's medal times as they are now, so a
    /// record kept from before the times changed shows the medal its time makes today; when the
    /// course file cannot be read, the medal kept with the record.
    /// </summary>
    public static Medal MedalOf(string course, CourseRecord record)
    {
        try
        {
            var c = Courses.CourseLibrary.Load(course);
            return MedalRules.For(record.Time, c.Gold, c.Silver, c.Bronze);
        }
        catch (Courses.CourseFileException)
        {
            return record.Medal;
        }
    }

    public static Color ColorOf(Medal medal) => medal switch
    {
        Medal.Gold => GoldColor,
        Medal.Silver => SilverColor,
        Medal.Bronze => BronzeColor,
        _ => NoMedalColor,
    };

    public static string NameOf(Languages.Lang lang, Medal medal) => lang[medal switch
    {
        Medal.Gold => Languages.Tx.Records.Gold,
        Medal.Silver => Languages.Tx.Records.Silver,
        Medal.Bronze => Languages.Tx.Records.Bronze,
        _ => Languages.Tx.Records.NoMedal,
    }];

    /// <summary>A medal's initial, shown inside its star so the medal is told by more than its tint: "G", "S", "B" in English; "" for none.</summary>
    public static string InitialOf(Languages.Lang lang, Medal medal) => medal switch
    {
        Medal.Gold => lang[Languages.Tx.Comfort.GoldInitial],
        Medal.Silver => lang[Languages.Tx.Comfort.SilverInitial],
        Medal.Bronze => lang[Languages.Tx.Comfort.BronzeInitial],
        _ => "",
    };

    /// <summary>A time as the HUD shows it: whole seconds and hundredths, both cut off, "41.27 s".</summary>
    public static string Seconds(float time) => Seconds(EnglishNumbers, time);

    /// <summary>A time as the HUD shows it, in the language's way: "41.27 s", "41,27 sn".</summary>
    public static string Seconds(Languages.Lang lang, float time) =>
        lang.Format(Languages.Tx.Hud.TimeInSeconds, Mathf.ToInt(time).ToString(System.Globalization.CultureInfo.InvariantCulture) + Ride.FigureTexts.Fraction(lang, Ride.FigureTexts.HundredthsOf(time)));

    private static readonly Languages.Lang EnglishNumbers = Languages.Lang.Standalone(Languages.Lang.English);

    /// <summary>A time in the hundredths the HUD shows, for comparing two shown times.</summary>
    public static long ShownHundredths(float time) => (long)Mathf.ToInt(time) * 100 + Ride.FigureTexts.HundredthsOf(time);
}
