namespace Qentor.Common;

/// <summary>
/// Base of every bus message. A message is built by its sender, handed to
/// <see cref="MessagesSystem.Send"/> and not kept by the bus; its text form is its full type name.
/// </summary>
public abstract class MessageBase
{
}
