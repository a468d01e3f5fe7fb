/*
 * Holds theme data as plain fields without checks or behaviour; MovieBundelDow.ParseDescriptor
 * fills a ThemeData_General from the host's JSON, and AssetsGson groups such records with their
 * categories. Strings and lists declared nullable start as null, so readers must allow for that.
 */
namespace GlimmerlyTunes;

/// <summary>The theme descriptor: the host store's record of one theme, with the local download paths.</summary>
[Serializable]
public sealed class ThemeData_General
{
    public string? Id;
    public string? Cat_Id;
    public string? Application_Id;
    public string? App_Version;
    public string? Theme_Name;
    public string? Theme_Bundle;
    public string? bundle_size;
    public string? Thumnail_Big;
    public string? Thumnail_Small;
    public string? SoundName;
    public string? SoundFile;
    public string? sound_size;
    public string? videoPath;
    public string? videoStartTime;
    public string? videoEndTime;
    public string? NoOfImages;
    public string? Height;
    public string? Width;
    /// <summary>
    /// The theme's kind as text, compared as a string: "6" or "7", for example, sends the movie
    /// texts to TemplateData.
    /// </summary>
    public string? VideoOrCard;
    /// <summary>
    /// Looked up as the template's name inside the package; a name it lacks makes the load fail.
    /// </summary>
    public string? GameobjectName;
    public string? Is_Preimum;
    public string? Theme_Counter;
    public string? Status;
    public string? isNewRealise;
    public string? CreatedAt;
    public string? CreatedBy;
    public string? UpdatedAt;
    public string? UpdatedBy;
    public string? mSongSdcardPath;
    /// <summary>
    /// Path of the package file; it must exist when the load starts.
    /// </summary>
    public string? mAnimSdcardPath;
    public string? mAssetFileName;
    public bool isDownloading;
    public bool isOfflineAvailable;
    public string? mThumbSdcardPath;
    public bool isThemeDownloaded;
}

/// <summary>One theme category of the theme server's catalogue.</summary>
[Serializable]
public sealed class CategoryData
{
    public int Id;
    public string? Application_Id;
    public string? Cat_Name;
    public string? CreatedAt;
}

/// <summary>The theme server's catalogue envelope.</summary>
[Serializable]
public sealed class AssetsGson
{
    public bool status;
    public int error;
    public string? message;
    public List<CategoryData>? data;
    public List<ThemeData_General>? newTheme;
    public string selectedThemeName = string.Empty;
}
