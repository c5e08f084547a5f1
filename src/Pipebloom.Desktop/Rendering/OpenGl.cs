using System.Runtime.InteropServices;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The few OpenGL 3.3 calls raylib does not hand out: framebuffers with multisampled storage, the
/// copy between framebuffers, and what the open window's renderer is. They are asked of the
/// system's OpenGL library (through its loader for the functions beyond OpenGL 1.1), once, on the
/// main thread with the window's context current. Null from <see cref="Load"/> where that library or
/// one of the functions cannot be found; the caller then draws straight to the window.
/// </summary>
internal sealed unsafe class OpenGl
{
    public const uint Framebuffer = 0x8D40;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
    public const uint Renderbuffer = 0x8D41;
    public const uint ColorAttachment0 = 0x8CE0;
    public const uint DepthStencilAttachment = 0x821A;
    public const uint FramebufferComplete = 0x8CD5;
    public const uint Rgba8 = 0x8058;
    public const uint Depth24Stencil8 = 0x88F0;
    public const uint ColorBufferBit = 0x4000;
    public const uint Nearest = 0x2600;
    public const uint MaxSamples = 0x8D57;
    public const uint RendererName = 0x1F01;

    private readonly delegate* unmanaged<uint, byte*> _getString;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;
    private readonly delegate* unmanaged<void> _finish;
    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;

    private OpenGl(Func<string, IntPtr> find)
    {
        _getString = (delegate* unmanaged<uint, byte*>)Need(find, "glGetString");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Need(find, "glGetIntegerv");
        _finish = (delegate* unmanaged<void>)Need(find, "glFinish");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Need(find, "glBindFramebuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Need(find, "glCheckFramebufferStatus");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Need(find, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Need(find, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Need(find, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Need(find, "glFramebufferRenderbuffer");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Need(find, "glBlitFramebuffer");
    }

    /// <summary>The open window's renderer, as OpenGL names it (GL_RENDERER).</summary>
    public string Renderer => Marshal.PtrToStringUTF8((IntPtr)_getString(RendererName)) ?? "an unknown renderer";

    /// <summary>The most samples a pixel a multisampled framebuffer may have here.</summary>
    public int MostSamples => GetInteger(MaxSamples);

    /// <summary>The functions of the current context; null where they cannot all be found.</summary>
    public static OpenGl? Load()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return null;
        }

        // The library stays loaded for the life of the process, as the window's context needs it anyway.
        var loader = OperatingSystem.IsWindows() ? Export(handle, "wglGetProcAddress")
            : OperatingSystem.IsMacOS() ? IntPtr.Zero
            : Export(handle, "glXGetProcAddressARB");
        try
        {
            return new OpenGl(name => Find(handle, loader, name));
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Finish() => _finish();

    public int GetInteger(uint name)
    {
        var value = 0;
        _getIntegerv(name, &value);
        return value;
    }

    public void BindFramebuffer(uint target, uint framebuffer) => _bindFramebuffer(target, framebuffer);

    /// <summary>
    /// A framebuffer of the given size whose colour and depth are renderbuffers of
    /// <paramref name="samples"/> samples a pixel (0: one, not multisampled); null when the driver
    /// will not complete it. It is left bound.
    /// </summary>
    public (uint Framebuffer, uint Color, uint Depth)? CreateFramebuffer(int width, int height, int samples)
    {
        uint framebuffer, color, depth;
        _genFramebuffers(1, &framebuffer);
        _bindFramebuffer(Framebuffer, framebuffer);
        _genRenderbuffers(1, &color);
        _bindRenderbuffer(Renderbuffer, color);
        _renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(Renderbuffer, depth);
        _renderbufferStorageMultisample(Renderbuffer, samples, Depth24Stencil8, width, height);
        _framebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        _bindRenderbuffer(Renderbuffer, 0);
        if (_checkFramebufferStatus(Framebuffer) == FramebufferComplete)
        {
            return (framebuffer, color, depth);
        }

        DeleteFramebuffer(framebuffer, color, depth);
        return null;
    }

    public void DeleteFramebuffer(uint framebuffer, uint color, uint depth)
    {
        _bindFramebuffer(Framebuffer, 0);
        _deleteFramebuffers(1, &framebuffer);
        _deleteRenderbuffers(1, &color);
        _deleteRenderbuffers(1, &depth);
    }

    /// <summary>Copies the colour of one framebuffer onto another of the same size, resolving its samples.</summary>
    public void CopyColor(uint from, uint to, int width, int height)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
    }

    private static IntPtr Export(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var address) ? address : IntPtr.Zero;

    private static IntPtr Find(IntPtr library, IntPtr loader, string name)
    {
        // OpenGL 1.1's own functions are exported by the library; the loader finds the rest (on
        // Windows it answers only for those, with small numbers where it does not know a name).
        if (Export(library, name) is var exported && exported != IntPtr.Zero)
        {
            return exported;
        }

        if (loader == IntPtr.Zero)
        {
            return IntPtr.Zero;
        }

        var bytes = System.Text.Encoding.ASCII.GetBytes(name + '\0');
        fixed (byte* text = bytes)
        {
            var found = ((delegate* unmanaged<byte*, IntPtr>)loader)(text);
            return found is > 3 or < -1 ? found : IntPtr.Zero;
        }
    }

    private static IntPtr Need(Func<string, IntPtr> find, string name) =>
        find(name) is var address && address != IntPtr.Zero ? address : throw new EntryPointNotFoundException(name);
}
