namespace Scenery.Packages;

/// <summary>One problem found in a package, with the entry it was found in ("" for the package file itself).</summary>
public readonly record struct PackageProblem(string Entry, string Message)
{
    public override string ToString() => string.IsNullOrEmpty(Entry) ? Message : $"{Entry}: {Message}";
}

/// <summary>
/// A package that cannot be opened or an asset that cannot be loaded: damaged, hostile or not a package. The
/// message says what and where, ready to log; <see cref="Problems"/> lists every problem found when there were
/// several. Nothing was changed when it is thrown.
/// </summary>
public sealed class PackageException : Exception
{
    public PackageException()
        : this("the package could not be read")
    {
    }

    public PackageException(string message)
        : this("", message)
    {
    }

    public PackageException(string message, Exception innerException)
        : base(message, innerException) => Problems = [new PackageProblem("", message)];

    public PackageException(string entry, string message, Exception? innerException = null)
        : base(new PackageProblem(entry, message).ToString(), innerException) => Problems = [new PackageProblem(entry, message)];

    public PackageException(IReadOnlyList<PackageProblem> problems)
        : base(string.Join("; ", problems)) => Problems = problems;

    public IReadOnlyList<PackageProblem> Problems { get; }

    /// <summary>The entry of the first problem, "" when it concerns the package as a whole.</summary>
    public string Entry => Problems.Count > 0 ? Problems[0].Entry : "";
}
