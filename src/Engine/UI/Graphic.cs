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
        // Bars flash and fade on every hit they show: the fade's routine and its body are made once and run again.
        _fadeBody ??= new AlphaFade(this);
        _fadeBody.Begin(alpha, duration, ignoreTimeScale);
        _fade = RestartRoutine(_fade, _fadeBody);
    }

    private Routine? _fade;
    private AlphaFade? _fadeBody;

    /// <summary>One fade of a graphic's alpha, a frame at a time; begun afresh for each fade.</summary>
    private sealed class AlphaFade : IEnumerator<Wait>
    {
        private readonly Graphic _graphic;
        private float _from, _target, _duration, _t;
        private bool _real, _started;

        public AlphaFade(Graphic graphic) => _graphic = graphic;

        public void Begin(float target, float duration, bool real)
        {
            (_target, _duration, _real) = (target, duration, real);
            _t = 0f;
            _started = false;
        }

        public Wait Current => Wait.NextFrame;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var g = _graphic;
            if (!_started)
            {
                _started = true;
                _from = g.color.A;
                return _t < _duration;
            }
            _t += _real ? Time.UnscaledDeltaTime : Time.DeltaTime;
            g.color = g.color with { A = _from + (_target - _from) * Math.Clamp(_t / _duration, 0f, 1f) };
            return _t < _duration;
        }

        public void Reset() => _started = false;

        public void Dispose() { }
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
