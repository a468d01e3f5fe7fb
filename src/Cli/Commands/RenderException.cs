namespace Glimmerly.Cli.Commands;

/// <summary>A render that cannot go on, with the reason for the user.</summary>
public sealed class RenderException(string message) : Exception(message)
{
}
