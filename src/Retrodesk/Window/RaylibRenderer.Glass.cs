using System.Runtime.InteropServices;
using Raylib_cs;
using Retrodesk.Platform;

namespace Retrodesk.Host.Window;

/// <summary>
/// Glass: an element's own look drawn over a blur of what is drawn behind it. At a glass element the picture drawn
/// so far is copied off the back buffer, halved twice (each halving a bilinear 2×2 average), and blurred at a
/// quarter of the screen's size in two passes, across and down; only that quarter-size blur is kept per glass. The element's look is then drawn with a shader
/// that
/// lays its colour over the blur by the look's own opacity (its see-through parts show mostly blur, its opaque parts
/// only itself) and lights the see-through parts with a sheen: a soft band across the upper part and a faint
/// diagonal streak. Each glass element of a frame has a blur of its own, kept while what lies behind it is drawn
/// as in the frame before, so a change above the glass (a hover, a caret, the clock) costs no blur.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IGlassRenderer
{
    /// <summary>Blurs made per frame at most; glass beyond them is drawn as its plain look.</summary>
    private const int MaxGlass = 8;

    /// <summary>One glass's blur, a quarter of the screen's size, kept from frame to frame.</summary>
    private sealed class GlassSlot
    {
        public RenderTexture2D Blurred;
        public int Width, Height;
        public bool Made;
    }

    /// <summary>The working targets every blur passes through: the back buffer's copy, its halving, the blur across.</summary>
    private RenderTexture2D _glassCopy, _glassHalf, _glassAcross;
    private int _glassWidth, _glassHeight;

    private readonly List<GlassSlot> _glassSlots = new();
    private int _glassIndex;
    private bool _glassReady, _inGlass;
    private Shader _glassShader, _blurShader;
    private int _glassBackdrop, _glassScreen, _glassArea, _blurStep;

    /// <summary>How many blurs of the backdrop were made (the rest of the glass drawn reused one).</summary>
    public long GlassBlurs { get; private set; }

    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlFramebuffer = 0x8D40, GlColorBufferBit = 0x4000;

    // The binding of this call takes no arguments; the library's own takes the two rectangles and the buffers.
    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl, EntryPoint = "rlBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight,
        int bufferMask);

    private const string GlassFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D backdrop;
        uniform vec2 screen;
        uniform vec4 area;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (c.a <= 0.004) discard;
            vec3 behind = texture(backdrop, gl_FragCoord.xy / screen).rgb;
            vec3 glass = mix(behind, c.rgb, c.a);
            // 0 at the bottom of the element, 1 at its top; the streak runs from the top left corner down.
            vec2 t = (gl_FragCoord.xy - area.xy) / max(area.zw, vec2(1.0));
            float band = smoothstep(0.52, 0.60, t.y) * (0.10 + 0.06 * t.y);
            float d = t.x * area.z / max(area.w, 1.0) * 0.35 + (1.0 - t.y);
            float streak = 0.05 * (1.0 - smoothstep(0.0, 0.18, abs(d - 0.55)));
            glass += vec3(band + streak) * (1.0 - c.a);
            finalColor = vec4(min(glass, vec3(1.0)), clamp(c.a * 4.0, 0.0, 1.0));
        }
        """;

    // Nine taps with the weights of a Gaussian of about two texels, along one axis.
    private const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main() {
            vec3 sum = texture(texture0, fragTexCoord).rgb * 0.2270270;
            sum += texture(texture0, fragTexCoord + step * 1.3846154).rgb * 0.3162162;
            sum += texture(texture0, fragTexCoord - step * 1.3846154).rgb * 0.3162162;
            sum += texture(texture0, fragTexCoord + step * 3.2307692).rgb * 0.0702703;
            sum += texture(texture0, fragTexCoord - step * 3.2307692).rgb * 0.0702703;
            finalColor = vec4(sum, 1.0);
        }
        """;

    public void BeginGlass(ScreenRect rect, bool backdropAsBefore)
    {
        if (_inGlass) return;
        if (!_glassReady)
        {
            // Made with the first glass drawn, off the way to the window's first frame.
            _glassReady = true;
            _glassShader = Raylib.LoadShaderFromMemory(null, GlassFragment);
            _blurShader = Raylib.LoadShaderFromMemory(null, BlurFragment);
            _glassBackdrop = Raylib.GetShaderLocation(_glassShader, "backdrop");
            _glassScreen = Raylib.GetShaderLocation(_glassShader, "screen");
            _glassArea = Raylib.GetShaderLocation(_glassShader, "area");
            _blurStep = Raylib.GetShaderLocation(_blurShader, "step");
        }
        if (_glassShader.Id == 0 || _blurShader.Id == 0 || _glassIndex >= MaxGlass) return;
        int width = Raylib.GetScreenWidth(), height = _height;
        if (width <= 0 || height <= 0) return;
        if (_glassIndex == _glassSlots.Count) _glassSlots.Add(new GlassSlot());
        var slot = _glassSlots[_glassIndex++];
        if (!slot.Made || !backdropAsBefore || slot.Width != width || slot.Height != height) Blur(slot, width, height);

        Raylib.BeginShaderMode(_glassShader);
        _backdrop = slot.Blurred.Texture;
        Raylib.SetShaderValueTexture(_glassShader, _glassBackdrop, _backdrop);
        Raylib.SetShaderValue(_glassShader, _glassScreen, new System.Numerics.Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_glassShader, _glassArea, new System.Numerics.Vector4(rect.X, rect.Y, rect.Width, rect.Height), ShaderUniformDataType.Vec4);
        _inGlass = true;
    }

    private Texture2D _backdrop;

    /// <summary>
    /// After the calls so far went to the card (a clip does that), the glass's blur is bound again: the library lets
    /// go of a shader's extra textures with each batch it sends.
    /// </summary>
    private void KeepBackdrop()
    {
        if (_inGlass) Raylib.SetShaderValueTexture(_glassShader, _glassBackdrop, _backdrop);
    }

    public void EndGlass()
    {
        if (!_inGlass) return;
        _inGlass = false;
        Raylib.EndShaderMode();
    }

    /// <summary>Copies what is drawn so far and blurs it into <paramref name="slot"/>.</summary>
    private void Blur(GlassSlot slot, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        int hw = Math.Max(1, width / 2), hh = Math.Max(1, height / 2), qw = Math.Max(1, width / 4), qh = Math.Max(1, height / 4);
        if (_glassWidth != width || _glassHeight != height)
        {
            foreach (var t in new[] { _glassCopy, _glassHalf, _glassAcross }) if (t.Id != 0) Raylib.UnloadRenderTexture(t);
            _glassCopy = Target(width, height);
            _glassHalf = Target(hw, hh);
            _glassAcross = Target(qw, qh);
            (_glassWidth, _glassHeight) = (width, height);
        }
        if (slot.Width != width || slot.Height != height)
        {
            if (slot.Blurred.Id != 0) Raylib.UnloadRenderTexture(slot.Blurred);
            slot.Blurred = Target(qw, qh);
            (slot.Width, slot.Height) = (width, height);
        }
        bool clipped = _clips.Count > 0;
        if (clipped) Rlgl.DisableScissorTest();

        Rlgl.BindFramebuffer(GlReadFramebuffer, DrawingTarget);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _glassCopy.Id);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, 0);

        // Render textures hold their rows bottom up: drawn with a negative source height they keep their picture.
        Pass(_glassCopy, _glassHalf, hw, hh, null, default);
        Pass(_glassHalf, slot.Blurred, qw, qh, null, default);
        Pass(slot.Blurred, _glassAcross, qw, qh, _blurShader, new System.Numerics.Vector2(1f / qw, 0));
        Pass(_glassAcross, slot.Blurred, qw, qh, _blurShader, new System.Numerics.Vector2(0, 1f / qh));

        ResumeComposite();
        if (clipped) Scissor(_clips.Peek());
        slot.Made = true;
        GlassBlurs++;
    }

    private void Pass(RenderTexture2D from, RenderTexture2D to, int w, int h, Shader? shader, System.Numerics.Vector2 step)
    {
        Raylib.BeginTextureMode(to);
        // Copies, not blends: the blur replaces what the target held.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        if (shader is { } s)
        {
            Raylib.BeginShaderMode(s);
            Raylib.SetShaderValue(s, _blurStep, step, ShaderUniformDataType.Vec2);
        }
        var src = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        Raylib.DrawTexturePro(from.Texture, src, new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0, Color.White);
        if (shader != null) Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private static RenderTexture2D Target(int w, int h)
    {
        var t = ColorTarget.Load(w, h);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    private void DisposeGlass()
    {
        foreach (var s in _glassSlots) if (s.Blurred.Id != 0) Raylib.UnloadRenderTexture(s.Blurred);
        _glassSlots.Clear();
        foreach (var t in new[] { _glassCopy, _glassHalf, _glassAcross }) if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        if (_glassShader.Id != 0) Raylib.UnloadShader(_glassShader);
        if (_blurShader.Id != 0) Raylib.UnloadShader(_blurShader);
    }
}
