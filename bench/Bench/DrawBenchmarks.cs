using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Engine.Color;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Bench;

/// <summary>
/// One window frame of 2,000 sprites (three SVG pictures, rotated and scaled) drawn by the engine
/// (sprite renderers → draw list → batched quads) against a bare MonoGame program drawing the same
/// sprites with SpriteBatch, in the same window and run. Needs a display: run under xvfb-run with
/// ALSOFT_DRIVERS=null. Each case runs in its own process, whose main thread owns the window.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class DrawBenchmarks
{
    public const int SpriteCount = 2000;

    private BenchGame? _game;
    private string _art = "";

    [GlobalSetup]
    public void Setup()
    {
        _art = DrawArt.Write();
        _game = new BenchGame(_art);
        _game.RunOneFrame(); // opens the window and builds both scenes
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game?.Dispose();
        Directory.Delete(_art, true);
    }

    [Benchmark(Baseline = true, Description = "SpriteBatch, bare")]
    public void BareSpriteBatch()
    {
        _game!.Engine = false;
        _game.RunOneFrame();
    }

    [Benchmark(Description = "Engine: renderers + draw list")]
    public void EngineSprites()
    {
        _game!.Engine = true;
        _game.RunOneFrame();
    }

    internal sealed class BenchGame : Microsoft.Xna.Framework.Game
    {
        private readonly GraphicsDeviceManager _graphics;
        private readonly string _art;
        private World? _world;
        private DrawListRenderer? _renderer;
        private SpriteBatch? _batch;
        private readonly (int texture, Vector2 position, float rotation, float scale)[] _sprites = new (int, Vector2, float, float)[SpriteCount];
        private Texture2D[] _textures = [];
        private Sprite[] _engineSprites = [];

        public BenchGame(string art)
        {
            _art = art;
            _graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = 540,
                PreferredBackBufferHeight = 960,
                SynchronizeWithVerticalRetrace = false,
            };
            IsFixedTimeStep = false;
        }

        public bool Engine { get; set; }

        /// <summary>Time of the last engine frame spent in the world's frame (update and draw phase) and in the backend.</summary>
        public double StepMs, RenderMs;

        protected override void LoadContent()
        {
            _world = new World(new WorldOptions { Seed = 7 });
            _world.Log.Enabled = false;
            _world.Screen.SetSize(540, 960);
            _world.DrawList.Enabled = true;
            using (_world.Enter())
            {
                _world.Module<SpriteLibrary>().Root = _art;
                _engineSprites = [Sprites.Load("apple")!, Sprites.Load("star")!, Sprites.Load("sun")!];
                var cam = new GameObject("camera");
                cam.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
                cam.AddComponent<Camera>().OrthographicSize = 10;
                var random = _world.Random;
                for (int i = 0; i < SpriteCount; i++)
                {
                    // grouped by picture, as sorting layers group a real scene
                    int t = i * 3 / SpriteCount;
                    var p = new System.Numerics.Vector3(random.Range(-5.5f, 5.5f), random.Range(-10f, 10f), 0);
                    float deg = random.Range(0f, 360f), scale = random.Range(0.3f, 0.6f);
                    var go = new GameObject("s" + i);
                    go.Transform.Position = p;
                    go.Transform.EulerAngles = new System.Numerics.Vector3(0, 0, deg);
                    go.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1);
                    var r = go.AddComponent<SpriteRenderer>();
                    r.Sprite = _engineSprites[t];
                    r.SortingOrder = t;
                    // the same sprite in window pixels for the bare program (48 px a unit)
                    var screen = new Vector2(270 + p.X * 48, 480 - p.Y * 48);
                    _sprites[i] = (t, screen, -deg * MathF.PI / 180, scale * 48 / 96f);
                }
            }
            _renderer = new DrawListRenderer(new FontLibrary(Path.Combine(_world.Paths.ContentRoot, "fonts"), _world.Log), ownsFonts: true);
            _renderer.Initialize(GraphicsDevice);
            _batch = new SpriteBatch(GraphicsDevice);
            _textures = _engineSprites.Select(s =>
            {
                var tex = new Texture2D(GraphicsDevice, s.Texture.Width, s.Texture.Height);
                tex.SetData(s.Texture.Pixels);
                return tex;
            }).ToArray();
        }

        protected override void Draw(GameTime gameTime)
        {
            if (Engine)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                _world!.Step(1f / 60f);
                long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                GraphicsDevice.Clear(XnaColor.CornflowerBlue);
                _renderer!.Render(_world, GraphicsDevice);
                long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                StepMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                RenderMs = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            }
            else
            {
                GraphicsDevice.Clear(XnaColor.CornflowerBlue);
                _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
                foreach (var (t, position, rotation, scale) in _sprites)
                {
                    var tex = _textures[t];
                    _batch.Draw(tex, position, null, XnaColor.White, rotation, new Vector2(tex.Width / 2f, tex.Height / 2f), scale, SpriteEffects.None, 0);
                }
                _batch.End();
            }
            base.Draw(gameTime);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _renderer?.Dispose();
                _batch?.Dispose();
                foreach (var t in _textures) t.Dispose();
                _world?.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}

/// <summary>
/// The same two frames as <see cref="DrawBenchmarks"/>, alternated in short blocks in one process so
/// that load from other programs falls on both alike; prints the median of each and their ratio.
/// `dotnet run -c Release --project bench/Bench -- draw-ratio`
/// </summary>
public static class DrawRatio
{
    public static int Run()
    {
        var art = DrawArt.Write();
        using var game = new DrawBenchmarks.BenchGame(art);
        game.RunOneFrame();
        var bare = new List<double>();
        var engine = new List<double>();
        var step = new List<double>();
        var render = new List<double>();
        for (int block = 0; block < 60; block++)
        {
            game.Engine = block % 2 == 1;
            for (int i = 0; i < 25; i++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                game.RunOneFrame();
                double ms = (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
                if (i < 5 || block < 2) continue; // settle after each switch
                (game.Engine ? engine : bare).Add(ms);
                if (game.Engine) { step.Add(game.StepMs); render.Add(game.RenderMs); }
            }
        }
        static double Median(List<double> v) { v.Sort(); return v[v.Count / 2]; }
        double b = Median(bare), e = Median(engine);
        Console.WriteLine($"{DrawBenchmarks.SpriteCount} sprites, median frame: SpriteBatch bare {b:0.00} ms, engine {e:0.00} ms " +
            $"(world frame {Median(step):0.00} ms, backend {Median(render):0.00} ms); ratio engine/bare {e / b:0.00}");
        Directory.Delete(art, true);
        return 0;
    }
}
