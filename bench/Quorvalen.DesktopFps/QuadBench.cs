/*
 * Times twelve squares drawn as textured quads, as hand-built boxes and as framebuffer blits, and
 * prints what each way costs per pixel. Run makes the textures and the list of forms, then calls
 * Measure for each form in every round, plus two calls that draw nothing, one per destination.
 * Measure sets the texture's filter and wrap, draws the frames through DrawQuad, DrawBox or blits,
 * and returns process time with the pixels of its last frame. The GL calls need a current context,
 * so a window must be open before Run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quorvalen.Desktop.Rendering;
using Raylib_cs;

namespace Quorvalen.DesktopFps;

/// <summary>
/// What a software GL pays per shaded pixel for the ring's picture quads drawn in different forms: 12 pictures of
/// about 62×62 screen pixels, turned or not, into the window's back buffer (which has a depth buffer) or into a
/// colour-only target in the window's byte order. Each form's CPU per frame less that of a frame drawing nothing,
/// over the pixels it covers; the forms take turns.
/// </summary>
internal static unsafe partial class QuadBench
{
    /// <summary>
    /// Copies from the framebuffer bound for reading to the one bound for drawing, so both must be
    /// bound before the call.
    /// </summary>
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    private const int Count = 12;
    /// <summary>
    /// Half of the 124-pixel picture, so that one is shrunk to two texels per screen pixel.
    /// </summary>
    private const float Side = 62f;
    private const int GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803, GlClampToEdge = 0x812F, GlTexture2D = 0x0DE1;

    /// <summary>
    /// Resolved when the class is first used; a system without libGL.so.1 or the export fails there
    /// with a type initialisation error.
    /// </summary>
    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)NativeLibrary.GetExport(NativeLibrary.Load("libGL.so.1"), "glFinish");
    private static readonly delegate* unmanaged<int, int, int, int*, void> GetFramebufferAttachmentParameteriv =
        (delegate* unmanaged<int, int, int, int*, void>)NativeLibrary.GetExport(NativeLibrary.Load("libGL.so.1"), "glGetFramebufferAttachmentParameteriv");

    private const int GlFramebuffer = 0x8D40, GlDepth = 0x1801, GlObjectType = 0x8CD0;

    private static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)NativeLibrary.GetExport(NativeLibrary.Load("libGL.so.1"), "glTexParameteri");

    /// <summary>
    /// Blit 0 draws quads, 1 copies upright and 2 copies flipped. With a blit, the turned, box,
    /// blend and fractional settings have no effect.
    /// </summary>
    private sealed record Form(string Name, bool Window, bool Turned, bool Box, bool Bilinear, bool Premultiplied, bool Fractional, bool Wide = false, bool Halved = false,
        int Blit = 0);

    public static void Run(int frames, int rounds)
    {
        // A software GL takes its fast path for upright rectangles only into a target without a depth buffer.
        int depthKind = -1;
        // Framebuffer 0 is the window's own, so the query below asks about the window and not a
        // target left bound.
        Rlgl.BindFramebuffer(GlFramebuffer, 0);
        GetFramebufferAttachmentParameteriv(GlFramebuffer, GlDepth, GlObjectType, &depthKind);
        Console.WriteLine(depthKind == 0 ? "the window has no depth buffer" : $"the window has a depth buffer (attachment kind 0x{depthKind:X})");
        var picture = Square(124, 8);
        var small = Square(64, 4);
        // The square with room round it for its turned box: the box's texture coordinates stay inside the texture.
        var wide = Square(176, 34);
        var target = ColourTarget.Load(1280, 720, screenByteOrder: true);
        var shader = Raylib.LoadShaderFromMemory(null, TexelCopyShader.Code);

        var forms = new List<Form>();
        foreach (var window in new[] { true, false })
        {
            forms.Add(new Form("turned bilinear premul", window, true, false, true, true, true));
            forms.Add(new Form("turned, drawn as its box", window, true, true, true, true, true));
            forms.Add(new Form("turned box, inside a wider texture", window, true, true, true, true, true, Wide: true));
            forms.Add(new Form("aligned 2x picture at half, frac", window, false, false, true, true, true, Halved: true));
            forms.Add(new Form("aligned bilinear premul frac", window, false, false, true, true, true));
            forms.Add(new Form("aligned bilinear premul int", window, false, false, true, true, false));
            forms.Add(new Form("aligned nearest premul int", window, false, false, false, true, false));
            forms.Add(new Form("aligned nearest straight int", window, false, false, false, false, false));
            forms.Add(new Form("aligned bilinear straight frac", window, false, false, true, false, true));
            forms.Add(new Form("blit from a target, upright", window, false, false, false, true, false, Blit: 1));
            forms.Add(new Form("blit from a target, flipped", window, false, false, false, true, false, Blit: 2));
        }

        // The two extra slots hold the empty frames: the window's at forms.Count, the target's
        // right after it.
        var cpu = new double[forms.Count + 2];
        var pixels = new double[forms.Count];
        // Runs rounds + 1 times and throws round 0 away as warm-up, so the divisions by rounds
        // below match what was summed. Rounds and frames must be at least 1.
        for (var r = 0; r <= rounds; r++)
        {
            for (var f = 0; f < forms.Count; f++)
            {
                var (c, p) = Measure(forms[f], forms[f].Wide ? wide : forms[f].Turned || forms[f].Halved ? picture : small, target, shader, frames);
                if (r == 0)
                    continue;
                cpu[f] += c;
                // Overwritten and not summed: this is the area of one frame, while cpu adds up
                // over the rounds.
                pixels[f] = p;
            }

            for (var w = 0; w < 2; w++)
            {
                var (c, _) = Measure(null, picture, target, shader, frames, window: w == 0);
                if (r > 0)
                    cpu[forms.Count + w] += c;
            }
        }

        for (var f = 0; f < forms.Count; f++)
        {
            var empty = cpu[forms.Count + (forms[f].Window ? 0 : 1)];
            // For example, 0.6 s against 0.3 s empty over 3 rounds of 100 frames is 1 ms per
            // frame; over 12 × 62 × 62 = 46,128 pixels that is about 21.7 ns each. Timing noise
            // can push a cheap form below zero.
            var perFrame = (cpu[f] - empty) / rounds / frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(forms[f].Window ? "window" : "target"),-7} {forms[f].Name,-32} {perFrame * 1e6,7:F1} us/frame over the empty frame, {pixels[f] / 1000,5:F1}k px, {perFrame * 1e9 / pixels[f],5:F2} ns/px"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"empty frame: window {cpu[forms.Count] / rounds / frames * 1e6:F1} us, target {cpu[forms.Count + 1] / rounds / frames * 1e6:F1} us"));
        Raylib.UnloadShader(shader);
        ColourTarget.Unload(target);
        ColourTarget.Unload(picture);
        ColourTarget.Unload(small);
        ColourTarget.Unload(wide);
    }

    private static RenderTexture2D source;

    private static (double Cpu, double Pixels) Measure(Form? form, RenderTexture2D picture, RenderTexture2D target, Shader shader, int frames, bool window = true)
    {
        // Id 0 means not loaded yet. The first call creates the texture before the clock is read,
        // so no form is charged for it.
        if (source.Id == 0)
            source = ColourTarget.Load(1280, 720, screenByteOrder: true);
        // A form's own destination wins; the window parameter counts only when there is no form.
        var toWindow = form?.Window ?? window;
        Rlgl.EnableTexture(picture.Texture.Id);
        var bilinear = form?.Bilinear ?? true;
        Raylib.SetTextureFilter(picture.Texture, bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        // Raylib's filter call leaves no texture bound, so without binding again the wrap settings
        // would miss this picture.
        Rlgl.EnableTexture(picture.Texture.Id);
        TexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        TexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        Rlgl.DisableTexture();
        double covered = 0;
        // Counts the processor time of all the process's threads, so work a software GL hands to
        // its own threads is included, which a wall clock would not show.
        var start = Process.GetCurrentProcess().TotalProcessorTime;
        for (var n = 0; n < frames; n++)
        {
            if (toWindow)
                Raylib.BeginDrawing();
            else
                Raylib.BeginTextureMode(target);
            if (form is { Blit: > 0 })
            {
                // Flushes queued drawing first, since it would otherwise land in whichever
                // framebuffer is bound later.
                Rlgl.DrawRenderBatchActive();
                Rlgl.BindFramebuffer(0x8CA8, source.Id);
                Rlgl.BindFramebuffer(0x8CA9, toWindow ? 0 : target.Id);
                covered = 0;
                for (var i = 0; i < Count; i++)
                {
                    // Six to a row: i = 7 gives x = 280, y = 290. The same rectangle is read from
                    // the source, which is as large as the target.
                    int x = 200 + 80 * (i % 6), y = 200 + 90 * (i / 6), s = (int)Side;
                    // Swapping the destination's two y values is what makes the second copy come
                    // out flipped.
                    if (form.Blit == 1)
                        BlitFramebuffer(x, y, x + s, y + s, x, y, x + s, y + s, 0x4000);
                    else
                        BlitFramebuffer(x, y, x + s, y + s, x, y + s, x + s, y, 0x4000);
                    covered += s * s;
                }

                // Binds the destination for both reading and drawing again, so the source does not
                // stay bound for later calls.
                Rlgl.BindFramebuffer(0x8D40, toWindow ? 0 : target.Id);
            }
            else if (form is not null)
            {
                Raylib.BeginShaderMode(shader);
                Raylib.BeginBlendMode(form.Premultiplied ? BlendMode.AlphaPremultiply : BlendMode.Alpha);
                // Starts over in each frame, so the returned figure is one frame's area.
                covered = 0;
                for (var i = 0; i < Count; i++)
                {
                    // The twelve are 30 degrees apart and advance half a degree per frame. After
                    // 180 frames they have gone 90 degrees, which looks the same for a square, so
                    // the sequence can restart.
                    var angle = form.Turned ? 10f + 30f * i + 0.5f * (n % 180) : 0f;
                    var centre = new Vector2(200 + 80 * (i % 6), 200 + 90 * (i / 6));
                    if (form.Fractional)
                        centre += new Vector2(0.37f, 0.61f);
                    // The wide texture spans 62 × 176 / 124 = 88 pixels on screen, which keeps it
                    // at two texels per pixel like the plain picture.
                    covered += form.Box ? DrawBox(picture.Texture, centre, angle, form.Wide ? Side * 176 / 124 : Side) : DrawQuad(picture.Texture, centre, angle, form.Turned || form.Halved);
                }

                Raylib.EndBlendMode();
                Raylib.EndShaderMode();
            }

            Rlgl.DrawRenderBatchActive();
            // Waits until GL has done the work; otherwise commands still queued would fall outside
            // the measured time.
            Finish();
            if (toWindow)
                Rlgl.DrawRenderBatchActive();
            else
                Raylib.EndTextureMode();
            // EndDrawing is not called, so there is no buffer swap in the figures, but its event
            // polling has to be done here. The empty window frames poll at the same rate, so the
            // cost cancels out.
            if (toWindow && n % 64 == 0)
                Raylib.PollInputEvents();
        }

        return ((Process.GetCurrentProcess().TotalProcessorTime - start).TotalSeconds, covered);
    }

    // The turned square as raylib draws it: a turned quad.
    private static double DrawQuad(Texture2D texture, Vector2 centre, float angle, bool halved)
    {
        float side = halved ? Side : texture.Width;
        // The negative height flips the source, because a render texture is stored bottom row
        // first. The origin at the middle makes centre the pivot.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(centre.X, centre.Y, side, side),
            new Vector2(side / 2, side / 2), -angle, Color.White);
        return side * side;
    }

    // The turned square as an upright box round it whose texture coordinates turn; outside the square the
    // coordinates leave the texture and clamp to its clear edge.
    private static double DrawBox(Texture2D texture, Vector2 centre, float angle, float textureSide)
    {
        var a = angle * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        // Half the width of the upright box that just holds the turned square: 31 at 0 degrees,
        // about 35.9 at 10 and 43.8 at 45.
        var half = Side / 2 * (MathF.Abs(sin) + MathF.Abs(cos));
        var x0 = centre.X - half;
        var y0 = centre.Y - half;
        var x1 = centre.X + half;
        var y1 = centre.Y + half;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Top left, bottom left, bottom right, top right: the winding raylib treats as
        // front-facing, so culling does not drop the quad.
        Corner(x0, y0);
        Corner(x0, y1);
        Corner(x1, y1);
        Corner(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Counts the corners outside the square too, since they are shaded like the rest.
        return (x1 - x0) * (y1 - y0);

        void Corner(float x, float y)
        {
            // At angle 0 and a texture side of 62, the left edge has dx = -31 and u = 0, and the
            // right edge u = 1.
            var dx = x - centre.X;
            var dy = y - centre.Y;
            // Screen offset turned back by the square's angle, in the texture's units.
            var u = (cos * dx + sin * dy) / textureSide + 0.5f;
            var v = (-sin * dx + cos * dy) / textureSide + 0.5f;
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }

    // A square picture of side pixels with a filled square inset by margin on every side.
    private static RenderTexture2D Square(int side, int margin)
    {
        var picture = ColourTarget.Load(side, side, screenByteOrder: true);
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.DrawRectangle(margin, margin, side - 2 * margin, side - 2 * margin, new Color(200, 120, 40, 255));
        Raylib.EndTextureMode();
        return picture;
    }
}
