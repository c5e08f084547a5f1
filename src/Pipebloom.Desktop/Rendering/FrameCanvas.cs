using Raylib_cs;

namespace Pipebloom.Desktop.Rendering;

/// <summary>
/// The picture every frame is drawn into before it is copied to the window: a framebuffer of the
/// window's size, multisampled when the run smooths edges that way. It keeps its picture from one
/// frame to the next (the window's own buffers do not), so a frame may redraw only the part that
/// changed, and its samples can change while the game runs, as the window's cannot. Main thread.
/// </summary>
internal sealed class FrameCanvas(OpenGl gl) : IDisposable
{
    private (uint Framebuffer, uint Color, uint Depth)? _target;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The samples a pixel of the picture (0: one, not multisampled).</summary>
    public int Samples { get; private set; }

    /// <summary>The framebuffer drawing goes to between <see cref="Begin"/> and <see cref="Present"/>.</summary>
    public uint Framebuffer => _target?.Framebuffer ?? 0;

    /// <summary>
    /// Makes the picture the size and samples given; true when it was made anew, and so holds
    /// nothing yet. Where the driver will not make a multisampled one, it makes a plain one.
    /// </summary>
    public bool Prepare(int width, int height, int samples)
    {
        if (_target is not null && width == Width && height == Height && samples == Samples)
        {
            return false;
        }

        Release();
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _target = gl.CreateFramebuffer(Width, Height, samples);
        Samples = samples;
        if (_target is null && samples > 0)
        {
            _target = gl.CreateFramebuffer(Width, Height, 0);
            Samples = 0;
        }

        gl.BindFramebuffer(OpenGl.Framebuffer, 0);
        return true;
    }

    /// <summary>Sends what is drawn next into the picture.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(Framebuffer);
    }

    /// <summary>Copies the picture onto the window's back buffer, which is left bound for the rest of the frame.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        if (_target is not null)
        {
            gl.CopyColor(Framebuffer, 0, Width, Height);
        }

        gl.BindFramebuffer(OpenGl.Framebuffer, 0);
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (_target is { } target)
        {
            gl.DeleteFramebuffer(target.Framebuffer, target.Color, target.Depth);
            _target = null;
        }
    }
}
