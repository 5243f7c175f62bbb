using Torvik.Game.Records;
using Torvik.Platform;

namespace Torvik.Desktop.Runs;

/// <summary>The last save of a run, as the program ends.</summary>
internal static class SaveAtExit
{
    /// <summary>
    /// Writes the progress, the records and a course in the editor that still wait (a trial's values are not the player's
    /// and are not written). False when something could not be saved; the stores have logged why.
    /// </summary>
    public static bool TryFlush(GameWorld world)
    {
        var prefs = world.Prefs;
        if (!prefs.InTrial && prefs.IsDirty) prefs.Flush();
        bool ok = prefs.InTrial || !prefs.IsDirty;
        foreach (var store in new[] { world.Services.Get<RecordsStore>(), world.Services.Get<CourseFileRecords>()?.Store })
        {
            if (store is not { IsDirty: true }) continue;
            store.Flush();
            ok &= !store.IsDirty;
        }
        // A course open in the editor is kept as it is, a draft if need be, as leaving the editor keeps it.
        if (world.Services.Get<Torvik.Game.Editor.EditorSession>()?.Editor is { Unsaved: true, Path: not null } editor) ok &= editor.Save(world.Log);
        return ok;
    }
}
