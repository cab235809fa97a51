using System.Globalization;

namespace Haulroad.Game.App;

/// <summary>Where the screenshot key saves its pictures and under which names.</summary>
public static class ScreenshotFiles
{
    /// <summary>
    /// The folder "Haulroad" in the user's pictures folder when there is one, else the data folder.
    /// </summary>
    public static string Folder(string? picturesFolder, string dataFolder)
    {
        if (!string.IsNullOrEmpty(picturesFolder) && Directory.Exists(picturesFolder)) return Path.Combine(picturesFolder, "Haulroad");
        return dataFolder;
    }

    /// <summary>The user's pictures folder as the system names it ("" when it has none).</summary>
    public static string PicturesFolder() => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);

    /// <summary>A free PNG name in <paramref name="folder"/> for a picture taken at <paramref name="now"/>: haulroad-YYYYMMDD-HHMMSS.png, then -2, -3...</summary>
    public static string NextPath(string folder, DateTime now)
    {
        string stem = "haulroad-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; File.Exists(path) || Directory.Exists(path); i++)
            path = Path.Combine(folder, stem + "-" + i.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }
}
