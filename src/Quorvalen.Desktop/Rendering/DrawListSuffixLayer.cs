using System.Numerics;
using Raylib_cs;

namespace Quorvalen.Desktop.Rendering;

/// <summary>
/// A transparent screen-sized texture holding the last <see cref="Count"/> items of the draw list painted on their
/// own, premultiplied (colour blended as on screen, coverage added up as the screen would cover what lies below),
/// so that laying it over the items below gives what painting those items there would, up to rounding. A frame
/// whose changes lie below it paints the changed items and then one quad of it per changed rectangle, instead of
/// every item above them.
/// </summary>
internal sealed class DrawListSuffixLayer : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static readonly Color Transparent = new(0, 0, 0, 0);

    private RenderTexture2D target;
    private bool hasTarget;
    private Shader copyShader;
    private bool shaderLoaded;
    private bool painting;

    /// <summary>Whether the texture is given the window's byte order; when false it keeps raylib's RGBA.</summary>
    public bool ScreenByteOrder { get; init; } = true;

    /// <summary>How many trailing items the texture holds; 0 when it holds nothing.</summary>
    public int Count { get; private set; }

    public void Invalidate() => Count = 0;

    /// <summary>Starts painting into the texture (sized to <paramref name="view"/>, which drops what it held when the
    /// size changed): painting goes there, premultiplied, until <see cref="EndPaint"/>.</summary>
    public void BeginPaint(in DrawView view)
    {
        if (!hasTarget || target.Texture.Width != view.Width || target.Texture.Height != view.Height)
        {
            Release();
            Create(view.Width, view.Height);
            Count = 0;
        }

        Raylib.BeginTextureMode(target);
        painting = true;
        ResumeBlending();
    }

    /// <summary>Empties the whole texture, or with a scissor set only that part of it.</summary>
    public static void Clear() => Raylib.ClearBackground(Transparent);

    /// <summary>Sets the layer's blending again after something painted with its own (pictures); nothing when not painting.</summary>
    public void ResumeBlending()
    {
        if (!painting)
            return;
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Goes back to painting on screen; the texture now holds the last <paramref name="count"/> items.</summary>
    public void EndPaint(int count)
    {
        Raylib.EndBlendMode();
        Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        painting = false;
        Count = count;
    }

    /// <summary>Starts laying the texture over the screen: each <see cref="Draw"/> until <see cref="EndDraw"/> is one quad of one batch.</summary>
    public void BeginDraw()
    {
        if (!shaderLoaded)
        {
            copyShader = Raylib.LoadShaderFromMemory(null, TexelCopyShader.Code);
            shaderLoaded = true;
        }

        Raylib.BeginShaderMode(copyShader);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>Lays the part of the texture inside <paramref name="rect"/> over the same place on screen.</summary>
    public void Draw(PixelRect rect)
    {
        if (rect.IsEmpty)
            return;
        // The texture's rows run bottom up in GL's terms: the flipped source takes the rows under rect.
        var h = target.Texture.Height;
        var source = new Rectangle(rect.X0, h - rect.Y1, rect.Width, -rect.Height);
        Raylib.DrawTexturePro(target.Texture, source, new Rectangle(rect.X0, rect.Y0, rect.Width, rect.Height), Vector2.Zero, 0f, Color.White);
    }

    public static void EndDraw()
    {
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        Release();
        if (shaderLoaded)
            Raylib.UnloadShader(copyShader);
        shaderLoaded = false;
    }

    private void Create(int w, int h)
    {
        // In the window's byte order, as the prefix copy, so a software GL samples it without reordering bytes.
        target = ColourTarget.Load(w, h, ScreenByteOrder);
        // Each screen pixel takes exactly its texel: the quads laid over the screen are aligned to whole pixels.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        hasTarget = true;
    }

    private void Release()
    {
        if (hasTarget)
            ColourTarget.Unload(target);

        hasTarget = false;
        Count = 0;
    }
}
