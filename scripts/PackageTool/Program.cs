/*
 * Matches the argument list against one pattern per command and hands the work to IconFiles,
 * ImageChecks or MachO. Results go to standard output, while the usage text and the
 * missing-minimum message go to standard error, so a caller capturing output gets only results.
 */
using Glasshide.PackageTool;
using Glasshide.Window.Tests;

// Each command does one job for scripts/publish.sh and prints a plain line; a failed check exits 1, bad use 2.
switch (args)
{
    case ["icons", var folder]:
        IconFiles.WriteAll(folder);
        Console.WriteLine($"icons written to {folder}");
        return 0;
    case ["spread", var png]:
        // Exits 0 whatever the spread, so the caller must judge the number; the invariant culture
        // keeps its decimal separator a point.
        Console.WriteLine(ImageChecks.LumaSpread(PngImage.Load(png)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    case ["holds", var file, var part]:
        // An empty PART counts as not held.
        bool holds = ImageChecks.Holds(File.ReadAllBytes(file), File.ReadAllBytes(part));
        Console.WriteLine(holds ? $"{file} holds {part}" : $"{file} does not hold {part}");
        return holds ? 0 : 1;
    case ["macho-signed", var file]:
        // A file without the 64-bit Mach-O magic yields no load commands, so it also counts as
        // unsigned.
        bool signed = MachO.HasCodeSignature(File.ReadAllBytes(file));
        Console.WriteLine(signed ? $"{file} carries a code signature" : $"{file} carries no code signature");
        return signed ? 0 : 1;
    // With no files named, the guard sends the call to the usage text.
    case ["macho-minimum", .. var files] when files.Length > 0:
        // The bundle runs where every one of its Mach-O files runs: the newest of their minimums.
        Version? newest = null;
        foreach (var file in files)
        {
            var minimum = MachO.MinimumSystem(File.ReadAllBytes(file));
            if (minimum == null)
            {
                Console.Error.WriteLine($"{file} names no minimum macOS version");
                return 1;
            }
            // Minimums of 11.0 and 12.0 give 12.0, in either order.
            if (newest == null || minimum > newest) newest = minimum;
        }
        // The guard ensures one pass of the loop, so newest is set. A zero third part is left off:
        // 12.0.0 prints 12.0, 12.0.1 stays whole.
        Console.WriteLine(newest!.ToString(newest.Build > 0 ? 3 : 2));
        return 0;
    default:
        Console.Error.WriteLine("""
            usage: Glasshide.PackageTool icons FOLDER          draw glasshide.png, glasshide.ico and glasshide.icns
                   Glasshide.PackageTool spread FILE.png       print the standard deviation of the picture's brightness (0..255)
                   Glasshide.PackageTool holds FILE PART       exit 0 when FILE contains PART's bytes
                   Glasshide.PackageTool macho-signed FILE     exit 0 when the Mach-O program carries a code signature
                   Glasshide.PackageTool macho-minimum FILE...  print the oldest macOS version all these Mach-O files run on
            """);
        return 2;
}
