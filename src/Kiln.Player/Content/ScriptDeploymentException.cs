namespace Kiln.Player.Content;

/// <summary>The data folder cannot take a script the game needs and has no copy of.</summary>
internal sealed class ScriptDeploymentException(string message) : Exception(message);
