using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>What a burst does with its object once its last dot has faded.</summary>
public enum BurstStopAction { None, Deactivate, Destroy }

/// <summary>
/// A small burst of soft coloured dots flying out from the element's pivot, slowing, falling a
/// little and fading: the tap effect. <see cref="Play"/> restarts it; <see cref="Spawn"/> plays
/// one at a window point from a per-world pool. Runs on unscaled time.
/// </summary>
public sealed class UIParticleBurst : Graphic
{
    [SerializeField] private int count = 12;
    [SerializeField] private float lifetime = 0.5f;
    [SerializeField] private Vector2 speed = new(320f, 820f);
    [SerializeField] private Vector2 size = new(16f, 34f);
    [SerializeField] private float gravity = 900f;
    [SerializeField] private float drag = 4f;
    [SerializeField] private Color[] colors =
    [
        Color.FromHex("#FFD166"), Color.FromHex("#06D6A0"), Color.FromHex("#118AB2"), Color.FromHex("#EF476F"), Color.White,
    ];
    [SerializeField] private bool playOnEnable;
    [SerializeField] private BurstStopAction stopAction;

    private struct Dot
    {
        public Vector2 Position, Velocity;
        public float Size, Age, Life;
        public Color Color;
    }

    [NonSerialized] private Dot[] _dots = [];
    [NonSerialized] private int _alive;

    public UIParticleBurst() => RaycastTarget = false;

    public int Count { get => count; set => count = Math.Max(0, value); }
    public float Lifetime { get => lifetime; set => lifetime = MathF.Max(0.01f, value); }
    /// <summary>Starting speed range (canvas units a second).</summary>
    public Vector2 Speed { get => speed; set => speed = value; }
    /// <summary>Dot diameter range (canvas units).</summary>
    public Vector2 Size { get => size; set => size = value; }
    public float Gravity { get => gravity; set => gravity = value; }
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }
    public Color[] Colors { get => colors; set => colors = value ?? []; }
    public bool PlayOnEnable { get => playOnEnable; set => playOnEnable = value; }
    public BurstStopAction StopAction { get => stopAction; set => stopAction = value; }

    public bool IsPlaying => _alive > 0;

    /// <summary>Raised when the last dot has faded.</summary>
    public event Action? Finished;

    /// <summary>Starts the burst again from the element's pivot.</summary>
    public void Play()
    {
        if (_dots.Length != count) _dots = new Dot[count];
        var random = (GameObject.World ?? World.Current).Random;
        for (int i = 0; i < count; i++)
        {
            float angle = random.Range(0f, MathF.Tau);
            float v = random.Range(speed.X, speed.Y);
            _dots[i] = new Dot
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * v,
                Size = random.Range(size.X, size.Y),
                Life = lifetime * random.Range(0.7f, 1f),
                Age = 0,
                Color = colors.Length == 0 ? Color.White : colors[random.Range(0, colors.Length)],
            };
        }
        _alive = count;
    }

    /// <summary>Moves the element's pivot to a window point and plays there.</summary>
    public void PlayAt(Vector2 screenPoint)
    {
        if (Rect is { } r) r.ScreenPosition = screenPoint;
        Play();
    }

    public void Stop() => _alive = 0;

    protected override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected override void LateUpdate()
    {
        if (_alive == 0) return;
        float dt = Time.UnscaledDeltaTime;
        int alive = 0;
        float damping = MathF.Exp(-drag * dt);
        for (int i = 0; i < _dots.Length; i++)
        {
            ref var d = ref _dots[i];
            if (d.Age >= d.Life) continue;
            d.Age += dt;
            d.Velocity = d.Velocity * damping - new Vector2(0, gravity * dt);
            d.Position += d.Velocity * dt;
            if (d.Age < d.Life) alive++;
        }
        _alive = alive;
        if (alive == 0) End();
    }

    private void End()
    {
        try { Finished?.Invoke(); }
        catch (Exception e) { (GameObject.World ?? World.Current).Log.Exception(e, this); }
        switch (stopAction)
        {
            case BurstStopAction.Deactivate: GameObject.SetActive(false); break;
            case BurstStopAction.Destroy: Destroy(GameObject); break;
        }
    }

    protected internal override void OnPopulate(in UIDrawContext context)
    {
        if (_alive == 0) return;
        var tex = SoftDot.Texture;
        var src = new Vector4(0, 0, tex.Width, tex.Height);
        for (int i = 0; i < _dots.Length; i++)
        {
            ref var d = ref _dots[i];
            if (d.Age >= d.Life) continue;
            float t = d.Age / d.Life;
            float fade = 1f - t * t;
            var c = context.Modulate(Color * d.Color);
            c = c with { A = c.A * fade };
            float s = d.Size * (1f - 0.5f * t);
            context.Rect(tex, src, new Vector4(d.Position.X - s * 0.5f, d.Position.Y - s * 0.5f, s, s), c);
        }
    }

    // ---- the pool ----

    private sealed class Pool
    {
        public readonly List<UIParticleBurst> Bursts = new();
    }

    /// <summary>
    /// Plays a burst at a window point on the given canvas, reusing a finished one when there is one.
    /// Pooled bursts switch their object off when done.
    /// </summary>
    public static UIParticleBurst Spawn(Canvas canvas, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var world = canvas.GameObject.World ?? World.Current;
        var pool = world.Statics<Pool>().Bursts;
        pool.RemoveAll(b => !b.IsAlive());
        UIParticleBurst? burst = null;
        foreach (var b in pool)
            if (!b.GameObject.ActiveSelf && b.Transform.Parent == canvas.Transform) { burst = b; break; }
        using (world.Enter())
        {
            if (burst is null)
            {
                var go = new GameObject("TapBurst");
                go.Transform.SetParent(canvas.Transform, false);
                go.AddComponent<UIRect>().Place(new Vector2(0.5f), Vector2.Zero);
                burst = go.AddComponent<UIParticleBurst>();
                burst.stopAction = BurstStopAction.Deactivate;
                pool.Add(burst);
            }
            burst.GameObject.SetActive(true);
            burst.Transform.SetAsLastSibling();
            burst.PlayAt(screenPoint);
        }
        return burst;
    }
}

/// <summary>A round dot that fades out towards its edge, made once in memory.</summary>
internal static class SoftDot
{
    private static readonly Lazy<Texture> Lazy = new(Make);

    public static Texture Texture => Lazy.Value;

    private static Texture Make()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // solid core, soft rim
            float a = Mathf.Clamp01((1f - r) / 0.45f);
            a = a * a * (3f - 2f * a);
            byte v = (byte)MathF.Round(a * 255f);
            int i = (y * n + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = px[i + 3] = v; // premultiplied white
        }
        return new Texture("ui/soft-dot", n, n, px);
    }
}
