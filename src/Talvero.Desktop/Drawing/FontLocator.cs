/*
 * Looks for a sans font file on the machine, bold or regular, and returns its path without opening
 * it. Both public finders go through one search that asks the fc-match program first and then
 * takes the first listed path that exists. Failure is a null path plus a text naming what was
 * tried; a missing fc-match only moves the search on to the list.
 */
using System.Diagnostics;

namespace Talvero.Desktop;

/// <summary>Finds a system TrueType font: fontconfig first, then the usual places.</summary>
public static class FontLocator
{
    /// <summary>
    /// Tried in order, so an earlier entry wins when several exist; paths meant for other systems
    /// simply fail the existence check.
    /// </summary>
    static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    };

    static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
    };

    /// <summary>A bold sans font file, or null with the places that were tried.</summary>
    public static string? FindBold(out string tried) => Find("sans:bold", BoldPaths, out tried);

    public static string? FindRegular(out string tried) => Find("sans", RegularPaths, out tried);

    static string? Find(string pattern, string[] known, out string tried)
    {
        var fc = FromFontconfig(pattern);
        if (fc != null) { tried = ""; return fc; }
        foreach (var p in known)
            if (File.Exists(p)) { tried = ""; return p; }
        // Reached only when both searches fail; each success above sets this text to an empty
        // string.
        tried = $"fc-match '{pattern}', " + string.Join(", ", known);
        return null;
    }

    public static bool IsOutlineFont(string path)
    {
        // Only the extension is judged: "A.TTF" passes thanks to the lower-casing, while "a.pcf"
        // or a name without an extension fails.
        var ext = Path.GetExtension(path).ToLowerInvariant();
        return ext is ".ttf" or ".otf" or ".ttc";
    }

    static string? FromFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // This format makes fc-match print just the file path, where its default output adds
            // family and style names.
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            // The output is drained before the wait, because a child blocked on a full output pipe
            // would not exit.
            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            // fontconfig may answer with a bitmap font that cannot be scaled
            return path.Length > 0 && File.Exists(path) && IsOutlineFont(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no fontconfig on this system
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
