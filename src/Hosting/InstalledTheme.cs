using System.Text.Json.Nodes;

namespace Glimmerly.Hosting;

/// <summary>One installed theme: its store record and the files the host downloaded for it.</summary>
public sealed record InstalledTheme(string Directory, string Id, string Name, string Kind, string PackagePath, string? SongPath, string? ThumbnailPath, JsonObject Record)
{
    /// <summary>The descriptor as the host sends it to the core: the store record with the local paths filled in.</summary>
    public string DescriptorJson()
    {
        var record = (JsonObject)Record.DeepClone();
        record["mAnimSdcardPath"] = PackagePath;
        record["mSongSdcardPath"] = SongPath ?? string.Empty;
        record["mThumbSdcardPath"] = ThumbnailPath ?? string.Empty;
        record["mAssetFileName"] = Path.GetFileName(PackagePath);
        record["isOfflineAvailable"] = true;
        record["isThemeDownloaded"] = true;
        record["isDownloading"] = false;
        return record.ToJsonString();
    }
}
