using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>A drawn interface element: colour (with alpha) and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Draws the element; the node tells where it stands this frame and how faded it is.</summary>
    public abstract void Paint(IUiPainter painter, UiNode node);

    /// <summary>The drawn colour: the element's own, the tint of its control and the fade of its groups.</summary>
    protected Color EffectiveColor(UiNode node)
    {
        var c = color;
        var sel = GetComponent<Selectable>();
        if (sel is not null && sel.Enabled && ReferenceEquals(sel.targetGraphic ?? this, this)) c = sel.Tint(c);
        return c with { A = c.A * node.Alpha };
    }

    /// <summary>Fades the alpha to a target over seconds (real seconds when told to ignore the time scale).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        // A new fade or an instant set replaces the fade under way, which would otherwise overwrite it.
        if (_fade is not null) StopRoutine(_fade);
        if (!IsActiveAndEnabled || duration <= 0f)
        {
            color = color with { A = alpha };
            return;
        }
        // A duration that is not a number ends the fade under way and starts none.
        if (float.IsNaN(duration)) return;
        // Bars flash and fade on every hit they show, hundreds at once in a big battle: a fade is a routine held on
        // the graphic (it ends with the graphic's routines) whose steps one list of all fades takes a frame at a time.
        var routines = EngineRuntime.Current.Routines;
        _fade = routines.Hold(this, _fade);
        if (_fade.IsDone) return;
        routines.Stepper<FadeSteps>().Begin(this, _fade, alpha, duration, ignoreTimeScale, EngineRuntime.Current.Time.FrameCount);
    }

    private Routine? _fade;

    // Counts the graphic's fades begun and ended: a fade of the list is the graphic's live one while the counts agree.
    private int _fadeRun;

    /// <summary>
    /// The fades under way, each stepped once a frame from the frame after it began: its alpha goes from where it
    /// began to the target in proportion to the seconds (scaled or real) it has run, and it ends on reaching them.
    /// </summary>
    internal sealed class FadeSteps : RoutineScheduler.FrameStepper
    {
        private struct Fade
        {
            public Graphic Graphic;
            public Routine Routine;
            public int Run;
            public long Begun;
            public float From, Target, Duration, T;
            public bool Real;
        }

        private Fade[] _fades = new Fade[16];
        private int _count;

        // Told of every end, the list reads only the graphic it steps, not the routine.
        private static bool Live(in Fade f) => f.Graphic._fadeRun == f.Run;

        public override int LiveCount
        {
            get
            {
                int n = 0;
                for (int i = 0; i < _count; i++) if (Live(_fades[i])) n++;
                return n;
            }
        }

        public void Begin(Graphic graphic, Routine routine, float target, float duration, bool real, long frame)
        {
            if (_count == _fades.Length) Array.Resize(ref _fades, _count * 2);
            routine.Stepper = this;
            _fades[_count++] = new Fade
            {
                Graphic = graphic, Routine = routine, Run = ++graphic._fadeRun, Begun = frame,
                From = graphic.color.A, Target = target, Duration = duration, Real = real,
            };
        }

        public override void Step(TimeState time)
        {
            long frame = time.FrameCount;
            float scaled = time.DeltaTime, real = time.UnscaledDeltaTime;
            var fades = _fades;
            int kept = 0;
            for (int i = 0; i < _count; i++)
            {
                // Hundreds of graphics over the heap, each read and written: the one some fades ahead is fetched meanwhile.
                if (i + MemoryHint.Ahead < _count) MemoryHint.Fetch(fades[i + MemoryHint.Ahead].Graphic);
                ref var f = ref fades[i];
                if (!Live(f)) continue;
                if (f.Begun < frame)
                {
                    f.T += f.Real ? real : scaled;
                    var g = f.Graphic;
                    g.color = g.color with { A = f.From + (f.Target - f.From) * Math.Clamp(f.T / f.Duration, 0f, 1f) };
                    if (!(f.T < f.Duration))
                    {
                        f.Routine.Finish();
                        continue;
                    }
                }
                if (kept != i) fades[kept] = f;
                kept++;
            }
            Array.Clear(fades, kept, _count - kept);
            _count = kept;
        }

        public override void Stopped(Routine routine)
        {
            if (routine.Host is Graphic g) g._fadeRun++;
        }

        public override void StopAll()
        {
            for (int i = 0; i < _count; i++)
                if (Live(_fades[i])) _fades[i].Routine.Stop();
            Array.Clear(_fades, 0, _count);
            _count = 0;
        }
    }
}

/// <summary>A rectangle of colour or a sprite, optionally filled only in part (bars, cooldown rings).</summary>
public sealed class Image : Graphic
{
    /// <summary>Resource path of the sprite ("UI/ShipIcons/Brig"); empty draws plain colour.</summary>
    public string sprite = "";
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;

    public string Sprite
    {
        get => sprite;
        set => sprite = value ?? "";
    }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (nothing when the sprite has no readable PNG file).</summary>
    public void SetNativeSize()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !SpriteFiles.TryGetSize(sprite, out var size)) return;
        rt.SetSize(size);
    }

    public ImageFill Fill => type == ImageType.Filled
        ? new ImageFill(fillMethod, Math.Clamp(fillAmount, 0f, 1f), fillOrigin, fillClockwise)
        : ImageFill.Full;

    public override void Paint(IUiPainter painter, UiNode node)
    {
        var c = EffectiveColor(node);
        if (c.A <= 0f) return;
        var fill = Fill;
        if (string.IsNullOrEmpty(sprite) && fill.IsFull) painter.FillRect(node.Screen, c);
        else painter.DrawSprite(sprite, node.Screen, c, fill);
    }
}

/// <summary>Sprite files: PNG images under the resources, named by their path without the extension.</summary>
public static class SpriteFiles
{
    public static string PathOf(string sprite) => Path.Combine(ContentRoot.ResourcesPath, sprite.Replace('\\', '/') + ".png");

    /// <summary>The pixel size from the PNG header, without decoding the picture.</summary>
    public static bool TryGetSize(string sprite, out Vector2 size)
    {
        size = default;
        if (string.IsNullOrEmpty(sprite)) return false;
        var file = PathOf(sprite);
        try
        {
            using var f = File.OpenRead(file);
            Span<byte> head = stackalloc byte[24];
            if (f.Read(head) < 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[12] != (byte)'I' || head[13] != (byte)'H') return false;
            int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            size = new Vector2(w, h);
            return w > 0 && h > 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
