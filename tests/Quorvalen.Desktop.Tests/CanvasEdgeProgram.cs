using System.Globalization;
using System.Numerics;
using Quorvalen.Desktop.Rendering;
using Quorvalen.Engine;
using Raylib_cs;

namespace Quorvalen.Desktop.Tests;

/// <summary>
/// Run as this assembly's program with <see cref="Variable"/> set (under an X server): paints each of
/// <see cref="Shapes"/> once straight into the back buffer and once on the piece canvas, copied out to the back buffer
/// as a frame that paints only its changes does, and writes one line per shape, "index pixels", the count of pixels
/// whose colour differs between the two.
/// </summary>
public static class CanvasEdgeProgram
{
    public const string Variable = "QUORVALEN_TEST_CANVAS_EDGES";

    public const int Width = 320;
    public const int Height = 200;

    /// <summary>Size, outline width (of the shorter side), roundness and where the centre sits past the middle of a pixel.</summary>
    public static readonly (Vector2 Size, float Outline, float Roundness, Vector2 Shift)[] Shapes =
    [
        // The hover outline over a 240 x 50 button: the outline's inner edge runs along a row of pixel centres.
        (new(240, 50), 0.05f, 0.5f, new(0, 0)),
        (new(240, 50), 0.05f, 0f, new(0, 0)),
        (new(120, 30), 0.05f, 0.5f, new(0, 0.5f)),
        (new(101, 41), 0.05f, 0.3f, new(0.5f, 0.5f)),
        (new(80, 40), 0.1f, 0.5f, new(0, 0)),
        (new(80, 42), 0.0625f, 0.2f, new(0, 0.25f)),
        (new(90, 90), 0.09f, 0.5f, new(0, 0)),
        (new(200, 60), 0.025f, 1f, new(0, 0)),
        (new(150, 46), 0.07f, 0f, new(0.25f, 0.5f)),
        (new(60, 20), 0.1f, 0.4f, new(0, 0.5f)),
    ];

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "canvas edges");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("no window");
            return 2;
        }

        Rlgl.DisableBackfaceCulling();
        var triangles = new TriangleBuffer();
        var painter = new ShapePainter(triangles, new PatternPainter());
        var whole = new DamageRegion();
        whole.Clear(Width, Height);
        whole.Add(new PixelRect(0, 0, Width, Height));
        using (var canvas = new PieceCanvas())
        {
            for (var i = 0; i < Shapes.Length; i++)
            {
                Raylib.BeginDrawing();
                Paint(painter, triangles, Shapes[i]);
                var direct = Capture();
                canvas.Begin(Width, Height);
                Paint(painter, triangles, Shapes[i]);
                canvas.End(whole);
                var onCanvas = Capture();
                Raylib.EndDrawing();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i} {Differs(direct, onCanvas)}"));
                Raylib.UnloadImage(direct);
                Raylib.UnloadImage(onCanvas);
            }
        }

        Raylib.CloseWindow();
        return 0;
    }

    private static void Paint(ShapePainter painter, TriangleBuffer triangles, (Vector2 Size, float Outline, float Roundness, Vector2 Shift) shape)
    {
        Raylib.ClearBackground(new Color(11, 33, 37, 255));
        var sprite = new Sprite
        {
            Name = "edge",
            Shape = SpriteShape.RoundedRectangle,
            Fill = new Color4(0.3f, 0.36f, 0.48f, 1f),
            Outline = Color4.White.WithAlpha(0.85f),
            OutlineWidth = shape.Outline,
            Roundness = shape.Roundness,
            Size = shape.Size,
        };
        painter.Paint(sprite, Color4.White, new Vector2(Width / 2, Height / 2) + shape.Shift, shape.Size / 2, 0f);
        TriangleSubmitter.Submit(triangles, null);
    }

    private static Image Capture()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }

    private static unsafe long Differs(Image a, Image b)
    {
        var length = a.Width * a.Height * 4;
        var x = new ReadOnlySpan<byte>(a.Data, length);
        var y = new ReadOnlySpan<byte>(b.Data, length);
        long pixels = 0;
        for (var i = 0; i < length; i += 4)
        {
            if (!x.Slice(i, 3).SequenceEqual(y.Slice(i, 3)))
                pixels++;
        }

        return pixels;
    }
}
