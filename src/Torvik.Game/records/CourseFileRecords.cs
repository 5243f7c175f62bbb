namespace Torvik.Game.Records;

/// <summary>
/// The best times and ghosts of courses played from files other than the game's own (course
/// authors' --course-file), by the hash of the file: <c>course-files/records.json</c> and
/// <c>course-files/ghosts/</c> in the data folder, apart from the player's records. A world
/// service; see <see cref="CourseRecords.For"/>.
/// </summary>
public sealed class CourseFileRecords
{
    public const string FolderName = "course-files";

    public CourseFileRecords(RecordsStore store) => Store = store;

    public RecordsStore Store { get; }

    /// <summary>A course file's name in the store: its hash in 16 hex digits.</summary>
    public static string KeyOf(ulong fileHash) => fileHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
