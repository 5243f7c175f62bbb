namespace Torvik.Platform.Services;

/// <summary>Severity of a log line. Debug lines stay off the console unless asked for.</summary>
public enum LogLevel { Debug, Info, Warning, Error }
