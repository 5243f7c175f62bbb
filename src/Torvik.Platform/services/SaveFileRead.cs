namespace Torvik.Platform.Services;

/// <summary>What reading a save file found.</summary>
internal enum SaveFileRead { Missing, Read, TooBig, Unreadable, NotAFile }
