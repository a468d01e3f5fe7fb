using System.Buffers.Binary;
using System.IO.Compression;

namespace Scenery.Packages;

/// <summary>
/// The checks made on a package's zip structure before anything in it is trusted: the central directory's
/// entry count and size are read from the end record before the directory itself is parsed, entry names must
/// be plain relative paths, and entries are read into memory counting the bytes they actually unpack to.
/// </summary>
internal static class ZipGuard
{
    private const uint EndOfDirectorySignature = 0x06054b50;
    private const int EndOfDirectorySize = 22;
    private const long MaxDirectoryBytes = 64L * 1024 * 1024;

    /// <summary>Reads the end-of-directory record and refuses archives too large to be a package.</summary>
    public static void CheckDirectory(Stream stream, PackageLimits limits)
    {
        var length = stream.Length;
        if (length < EndOfDirectorySize)
        {
            throw new PackageException("the file is too short to be a package (not a zip file, or truncated)");
        }

        // The record sits at the very end, followed by a comment of at most 65535 bytes.
        var tailLength = (int)Math.Min(length, EndOfDirectorySize + 65535);
        var tail = new byte[tailLength];
        stream.Position = length - tailLength;
        stream.ReadExactly(tail);
        var at = -1;
        for (var i = tailLength - EndOfDirectorySize; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndOfDirectorySignature
                && i + EndOfDirectorySize + BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(i + 20)) == tailLength)
            {
                at = i;
                break;
            }
        }

        if (at < 0)
        {
            throw new PackageException("no zip directory found: the file is not a package, or it is truncated");
        }

        var record = tail.AsSpan(at);
        var entries = BinaryPrimitives.ReadUInt16LittleEndian(record[10..]);
        var directorySize = BinaryPrimitives.ReadUInt32LittleEndian(record[12..]);
        var directoryOffset = BinaryPrimitives.ReadUInt32LittleEndian(record[16..]);
        if (entries == 0xFFFF || directorySize == 0xFFFFFFFF || directoryOffset == 0xFFFFFFFF)
        {
            throw new PackageException("the zip uses the ZIP64 extension, which no package needs; it is refused");
        }

        if (entries > limits.MaxEntries)
        {
            throw new PackageException($"the package has {entries} entries; at most {limits.MaxEntries} are allowed");
        }

        var recordPosition = length - tailLength + at;
        if (directorySize > MaxDirectoryBytes || directoryOffset + (long)directorySize > recordPosition)
        {
            throw new PackageException("the zip directory is damaged or the file is truncated");
        }

        stream.Position = 0;
    }

    /// <summary>Why an entry name is refused, or null for a plain relative path.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0)
        {
            return "an entry has an empty name";
        }

        if (name.Length > 512)
        {
            return "an entry name is longer than 512 characters";
        }

        if (name.Any(c => char.IsControl(c)))
        {
            return "an entry name holds control characters";
        }

        if (name.Contains('\\'))
        {
            return $"the entry name '{name}' holds a backslash";
        }

        if (name.StartsWith('/'))
        {
            return $"the entry name '{name}' is an absolute path";
        }

        if (name.Contains(':'))
        {
            return $"the entry name '{name}' holds a drive letter or a colon";
        }

        foreach (var part in name.Split('/'))
        {
            if (part is ".." or ".")
            {
                return $"the entry name '{name}' climbs out of the package with '{part}'";
            }
        }

        return null;
    }

    /// <summary>
    /// Reads a whole entry into memory, stopping as soon as it unpacks to more than the limit, and refusing an
    /// entry whose unpacked size differs from what its header claims.
    /// </summary>
    public static byte[] Read(ZipArchiveEntry entry, long limit)
    {
        if (entry.Length > limit)
        {
            throw new PackageException(entry.FullName, $"the entry claims {entry.Length} bytes unpacked; the limit is {limit}");
        }

        try
        {
            using var source = entry.Open();
            var buffer = new MemoryStream((int)Math.Min(entry.Length, 1 << 20));
            var chunk = new byte[81920];
            long total = 0;
            int read;
            while ((read = source.Read(chunk, 0, chunk.Length)) > 0)
            {
                total += read;
                if (total > limit)
                {
                    throw new PackageException(entry.FullName, $"the entry unpacks to more than {limit} bytes although its header claims {entry.Length}; refused as a zip bomb");
                }

                buffer.Write(chunk, 0, read);
            }

            if (total != entry.Length)
            {
                throw new PackageException(entry.FullName, $"the entry is damaged: it unpacks to {total} bytes where its header says {entry.Length}");
            }

            return buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw new PackageException(entry.FullName, $"the entry cannot be unpacked ({e.Message})", e);
        }
    }
}
