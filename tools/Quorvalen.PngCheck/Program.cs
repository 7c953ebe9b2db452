using Raylib_cs;

namespace Quorvalen.PngCheck;

/// <summary>
/// Checks that a screenshot shows a drawn picture: the PNG decodes and has more than a given number of
/// distinct colours (default 16). Usage: Quorvalen.PngCheck FILE [MIN_COLOURS]. Exit 0 when it passes.
/// </summary>
public static unsafe class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("Usage: Quorvalen.PngCheck FILE [MIN_COLOURS]");
            return 2;
        }

        var min = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 16;
        if (!File.Exists(args[0]))
        {
            Console.Error.WriteLine($"{args[0]}: no such file");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var image = Raylib.LoadImage(args[0]);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Console.Error.WriteLine($"{args[0]}: not a readable image");
            return 1;
        }

        var colours = new HashSet<uint>();
        var pixels = Raylib.LoadImageColors(image);
        for (var i = 0; i < image.Width * image.Height; i++)
        {
            var c = pixels[i];
            colours.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
        }

        Raylib.UnloadImageColors(pixels);
        Raylib.UnloadImage(image);
        var ok = colours.Count > min;
        Console.WriteLine($"{args[0]}: {image.Width}x{image.Height}, {colours.Count} distinct colours ({(ok ? "ok" : $"needs more than {min}")})");
        return ok ? 0 : 1;
    }
}
