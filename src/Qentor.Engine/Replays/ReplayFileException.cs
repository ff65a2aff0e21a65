namespace Qentor.Engine;

/// <summary>A replay file that cannot be played: another build, a damaged or truncated file; the message names the file and the place.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
