namespace Glimmerly.Hosting;

/// <summary>One call of the core into its host: the method and its string arguments.</summary>
public sealed record HostCall(string Method, IReadOnlyList<string> Args)
{
    public override string ToString() => Args.Count == 0 ? Method : $"{Method}({string.Join(", ", Args)})";
}
