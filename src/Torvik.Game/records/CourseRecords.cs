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
    /// The host's <see cref="RecordsStore"/> service, or one made on first use beside the saves
    /// (records.json next to prefs.json; memory-only when the saves are) and set as the service.
    /// </summary>
    public static RecordsStore Of(GameWorld world)
    {
        var store = world.Services.Get<RecordsStore>();
        if (store != null) return store;
        string? folder = world.Prefs.FilePath is { } prefs ? Path.GetDirectoryName(prefs) : null;
        store = new RecordsStore(folder, world.Log);
        world.Services.Set(store);
        return store;
    }

    public static Color ColorOf(Medal medal) => medal switch
    {
        Medal.Gold => GoldColor,
        Medal.Silver => SilverColor,
        Medal.Bronze => BronzeColor,
        _ => NoMedalColor,
    };

    public static string NameOf(Medal medal) => medal switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => "NO MEDAL",
    };

    /// <summary>A time as the HUD counts it: whole seconds, "41 s".</summary>
    public static string Seconds(float time) => Mathf.ToInt(time).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
}
