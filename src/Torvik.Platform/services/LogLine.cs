namespace Torvik.Platform.Services;

/// <summary>One line of the log with its severity and the frame it was written in.</summary>
public readonly record struct LogLine(LogLevel Level, long Frame, string Text);
