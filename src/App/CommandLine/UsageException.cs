namespace Brevanto.App.CommandLine;

/// <summary>The command line cannot be used: the message says why, the usage text follows, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
