namespace Kiln.Pack;

/// <summary>Bad content or arguments: the message says what and where; the packer prints it and exits with 1.</summary>
internal sealed class PackException(string message, Exception? inner = null) : Exception(message, inner);
