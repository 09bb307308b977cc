using System.Runtime.InteropServices;
using Raylib_cs;

namespace ShopYard.Engine.Raylib;

/// <summary>
/// An offscreen colour and depth target for the static layer. Its depth has the same bits as the frame's, so that
/// copying it into the frame (a framebuffer blit, which software GL does as a plain copy when the formats agree)
/// gives the very depth values drawing the same objects into the frame would have.
/// </summary>
sealed unsafe class LayerTarget : IDisposable
{
    /// <summary>A depth buffer's layout: its bits, whether stencil bits come with them, whether it holds floats.</summary>
    public readonly record struct DepthFormat(int DepthBits, int StencilBits, bool Float);

    uint _fbo, _color, _depth;
    int _saveX, _saveY, _saveW, _saveH;
    uint _saveFbo;

    LayerTarget(int width, int height, DepthFormat format)
    {
        Width = width;
        Height = height;
        Format = format;
    }

    public int Width { get; }
    public int Height { get; }
    public DepthFormat Format { get; }
    public uint ColorTexture => _color;
    public uint DepthTexture => _depth;

    /// <summary>The depth layout of the framebuffer being drawn into; null when it has none (nothing to match).</summary>
    public static DepthFormat? FormatOf(uint drawFramebuffer)
    {
        uint depth = drawFramebuffer == 0 ? GlDepth : GlDepthAttachment, stencil = drawFramebuffer == 0 ? GlStencil : GlStencilAttachment;
        int type = 0, bits = 0, stencilBits = 0, component = 0;
        glGetFramebufferAttachmentParameteriv(GlDrawFramebuffer, depth, GlAttachmentObjectType, &type);
        if (type == 0) { glGetError(); return null; }
        glGetFramebufferAttachmentParameteriv(GlDrawFramebuffer, depth, GlAttachmentDepthSize, &bits);
        glGetFramebufferAttachmentParameteriv(GlDrawFramebuffer, depth, GlAttachmentComponentType, &component);
        int stencilType = 0;
        glGetFramebufferAttachmentParameteriv(GlDrawFramebuffer, stencil, GlAttachmentObjectType, &stencilType);
        if (stencilType != 0) glGetFramebufferAttachmentParameteriv(GlDrawFramebuffer, stencil, GlAttachmentStencilSize, &stencilBits);
        if (glGetError() != 0 || bits == 0) return null;
        return new DepthFormat(bits, stencilBits, component == GlFloat);
    }

    /// <summary>The framebuffer drawn into now.</summary>
    public static uint DrawFramebuffer
    {
        get
        {
            int id = 0;
            glGetIntegerv(GlDrawFramebufferBinding, &id);
            return (uint)id;
        }
    }

    /// <summary>The largest texture the driver takes, on each side.</summary>
    public static int MaxSize
    {
        get
        {
            int size = 0;
            glGetIntegerv(GlMaxTextureSize, &size);
            return size > 0 ? size : 2048;
        }
    }

    /// <summary>Targets made so far, by every renderer of the process (for tests).</summary>
    internal static int Made { get; private set; }

    /// <summary>A complete target of this size and depth layout; null when the driver refuses it.</summary>
    public static LayerTarget? Create(int width, int height, DepthFormat format)
    {
        Made++;
        var t = new LayerTarget(width, height, format);
        // Linear: a picture copied at another lens size is sampled between its pixels (the blit and the plain copy ignore it).
        // Unsized RGBA from BGRA data takes the window's own byte order, which software GL needs to blit it as a plain
        // memory copy; sized RGBA8 is stored the other way round, and its blit is drawn pixel by pixel.
        t._color = Texture(GlRgba, GlBgra, GlUnsignedByte, width, height, GlLinearFilter);
        var (internalFormat, layout, type) = (format.DepthBits, format.StencilBits > 0, format.Float) switch
        {
            (32, true, true) => (GlDepth32FStencil8, GlDepthStencil, GlFloat32UnsignedInt248Rev),
            (_, true, _) => (GlDepth24Stencil8, GlDepthStencil, GlUnsignedInt248),
            (32, false, true) => (GlDepthComponent32F, GlDepthComponent, GlFloat),
            (16, false, _) => (GlDepthComponent16, GlDepthComponent, GlUnsignedShort),
            _ => (GlDepthComponent24, GlDepthComponent, GlUnsignedInt),
        };
        t._depth = Texture(internalFormat, layout, type, width, height);
        uint previous = DrawFramebuffer;
        t._fbo = Rlgl.LoadFramebuffer();
        Rlgl.BindFramebuffer(GlFramebuffer, t._fbo);
        glFramebufferTexture2D(GlFramebuffer, GlColorAttachment0, GlTexture2D, t._color, 0);
        glFramebufferTexture2D(GlFramebuffer, format.StencilBits > 0 ? GlDepthStencilAttachment : GlDepthAttachment, GlTexture2D, t._depth, 0);
        bool complete = glCheckFramebufferStatus(GlFramebuffer) == GlFramebufferComplete;
        Rlgl.BindFramebuffer(GlFramebuffer, previous);
        if (complete && glGetError() == 0) return t;
        t.Dispose();
        return null;
    }

    static uint Texture(uint internalFormat, uint layout, uint type, int width, int height, int filter = GlNearestFilter)
    {
        uint id;
        glGenTextures(1, &id);
        glBindTexture(GlTexture2D, id);
        glTexImage2D(GlTexture2D, 0, (int)internalFormat, width, height, 0, layout, type, null);
        glTexParameteri(GlTexture2D, GlTextureMinFilter, filter);
        glTexParameteri(GlTexture2D, GlTextureMagFilter, filter);
        glTexParameteri(GlTexture2D, GlTextureWrapS, GlClampToEdge);
        glTexParameteri(GlTexture2D, GlTextureWrapT, GlClampToEdge);
        glBindTexture(GlTexture2D, 0);
        return id;
    }

    /// <summary>Draws into the corner of the target <paramref name="width"/> × <paramref name="height"/> from here until <see cref="End"/>.</summary>
    public void Begin(int width, int height) => Begin(0, 0, width, height);

    /// <summary>Draws into the rows [<paramref name="y"/>, y + height) of the target only (the viewport and the clear's scissor).</summary>
    public void Begin(int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        _saveFbo = DrawFramebuffer;
        int* v = stackalloc int[4];
        glGetIntegerv(GlViewport, v);
        (_saveX, _saveY, _saveW, _saveH) = (v[0], v[1], v[2], v[3]);
        Rlgl.BindFramebuffer(GlFramebuffer, _fbo);
        Rlgl.Viewport(x, y, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, width, height);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(GlFramebuffer, _saveFbo);
        Rlgl.Viewport(_saveX, _saveY, _saveW, _saveH);
    }

    /// <summary>
    /// Copies colour (unless <paramref name="color"/> is off) and depth of <paramref name="width"/> × <paramref name="height"/> pixels from (<paramref name="x"/>,
    /// <paramref name="y"/>) of the target to the corner of the framebuffer drawn into; false when the driver refused.
    /// </summary>
    public bool CopyTo(uint drawFramebuffer, int x, int y, int width, int height, int layerHeight, bool color = true)
    {
        // The layer is stored upside down (see its drawing): row y from the bottom is row layerHeight - 1 - y.
        int top = layerHeight - y, bottom = top - height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _fbo);
        if (color) glBlitFramebuffer(x, top, x + width, bottom, 0, 0, width, height, GlColorBufferBit, GlNearest);
        // Depth with its stencil bits: a copy of part of a pixel's bits is no plain copy.
        uint depth = Format.StencilBits > 0 ? GlDepthBufferBit | GlStencilBufferBit : GlDepthBufferBit;
        glBlitFramebuffer(x, top, x + width, bottom, 0, 0, width, height, depth, GlNearest);
        Rlgl.BindFramebuffer(GlReadFramebuffer, drawFramebuffer);
        return glGetError() == 0;
    }

    /// <summary>Clears the depth (and stencil) of the framebuffer drawn into and leaves its colour.</summary>
    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        glClear(GlDepthBufferBit | GlStencilBufferBit);
    }

    /// <summary>A sampler object that reads the nearest texel, whatever the texture's own filter (0 when refused).</summary>
    public static uint CreateNearestSampler()
    {
        uint id = 0;
        glGenSamplers(1, &id);
        if (id == 0) return 0;
        glSamplerParameteri(id, GlTextureMinFilter, GlNearestFilter);
        glSamplerParameteri(id, GlTextureMagFilter, GlNearestFilter);
        glSamplerParameteri(id, GlTextureWrapS, GlClampToEdge);
        glSamplerParameteri(id, GlTextureWrapT, GlClampToEdge);
        if (glGetError() == 0) return id;
        DeleteSampler(id);
        return 0;
    }

    /// <summary>Texture unit <paramref name="unit"/> samples through <paramref name="sampler"/> (0: its texture's own filter again).</summary>
    public static void BindSampler(int unit, uint sampler) => glBindSampler((uint)unit, sampler);

    public static void DeleteSampler(uint sampler)
    {
        if (sampler != 0) glDeleteSamplers(1, &sampler);
    }

    /// <summary>Sets the depth test's comparison (GL's constant), for a copy that must write every pixel's depth.</summary>
    public static void DepthFunction(uint func) => glDepthFunc(func);

    public const uint Always = 0x0207, LessOrEqual = 0x0203;

    public void Dispose()
    {
        Rlgl.DrawRenderBatchActive();
        if (_fbo != 0) Rlgl.UnloadFramebuffer(_fbo);
        if (_color != 0) { uint id = _color; glDeleteTextures(1, &id); }
        if (_depth != 0) { uint id = _depth; glDeleteTextures(1, &id); }
        _fbo = _color = _depth = 0;
    }

    const uint GlFramebuffer = 0x8D40, GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlDrawFramebufferBinding = 0x8CA6;
    const uint GlDepth = 0x1801, GlStencil = 0x1802, GlDepthAttachment = 0x8D00, GlStencilAttachment = 0x8D20;
    const uint GlDepthStencilAttachment = 0x821A, GlColorAttachment0 = 0x8CE0;
    const uint GlAttachmentObjectType = 0x8CD0, GlAttachmentDepthSize = 0x8216, GlAttachmentStencilSize = 0x8217;
    const uint GlAttachmentComponentType = 0x8211, GlFloat = 0x1406, GlFramebufferComplete = 0x8CD5;
    const uint GlDepthComponent16 = 0x81A5, GlDepthComponent24 = 0x81A6, GlDepthComponent32F = 0x8CAC;
    const uint GlDepth24Stencil8 = 0x88F0, GlDepth32FStencil8 = 0x8CAD, GlDepthComponent = 0x1902, GlDepthStencil = 0x84F9;
    const uint GlUnsignedInt248 = 0x84FA, GlFloat32UnsignedInt248Rev = 0x8DAD, GlUnsignedShort = 0x1403, GlUnsignedInt = 0x1405;
    const uint GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;
    const uint GlTextureMinFilter = 0x2801, GlTextureMagFilter = 0x2800;
    const int GlNearestFilter = 0x2600, GlLinearFilter = 0x2601;
    const uint GlNearest = 0x2600;
    const uint GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    const int GlClampToEdge = 0x812F;
    const uint GlColorBufferBit = 0x4000, GlDepthBufferBit = 0x100, GlStencilBufferBit = 0x400, GlViewport = 0x0BA2, GlMaxTextureSize = 0x0D33;

    const string Gl = "libGL.so.1";
    [DllImport(Gl)] static extern void glGetFramebufferAttachmentParameteriv(uint target, uint attachment, uint name, int* value);
    [DllImport(Gl)] static extern void glGetIntegerv(uint name, int* value);
    [DllImport(Gl)] static extern uint glGetError();
    [DllImport(Gl)] static extern void glGenTextures(int n, uint* ids);
    [DllImport(Gl)] static extern void glDeleteTextures(int n, uint* ids);
    [DllImport(Gl)] static extern void glBindTexture(uint target, uint id);
    [DllImport(Gl)] static extern void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* data);
    [DllImport(Gl)] static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport(Gl)] static extern void glFramebufferTexture2D(uint target, uint attachment, uint texTarget, uint texture, int level);
    [DllImport(Gl)] static extern uint glCheckFramebufferStatus(uint target);
    [DllImport(Gl)] static extern void glBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, uint mask, uint filter);
    [DllImport(Gl)] static extern void glDepthFunc(uint func);
    [DllImport(Gl)] static extern void glClear(uint mask);
    [DllImport(Gl)] static extern void glGenSamplers(int n, uint* ids);
    [DllImport(Gl)] static extern void glDeleteSamplers(int n, uint* ids);
    [DllImport(Gl)] static extern void glSamplerParameteri(uint sampler, uint name, int value);
    [DllImport(Gl)] static extern void glBindSampler(uint unit, uint sampler);
}
