namespace Torvik.Platform.Services;

/// <summary>What reading a save file found.</summary>
public enum SaveFileRead { Missing, Read, TooBig, Unreadable, NotAFile }
