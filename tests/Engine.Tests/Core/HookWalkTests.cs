/*
 * Checks that an exception in one behaviour's frame hook is logged without cutting the walk short
 * for the others. Hooks writes its label and hook letter into a shared list and then throws if
 * told to, so the list shows the full calling order, throwers included.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>The per-frame walks of Update, LateUpdate and FixedUpdate when some hooks throw.</summary>
public class HookWalkTests
{
    private sealed class Hooks : Behaviour
    {
        public List<string> Calls = new();
        public bool Throw;
        public string Label = "";
        private void Run(string hook)
        {
            Calls.Add(Label + hook);
            if (Throw) throw new InvalidOperationException(Label + " " + hook);
        }
        protected override void FixedUpdate() => Run("f");
        protected override void Update() => Run("u");
        protected override void LateUpdate() => Run("l");
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_walk_goes_on_with_the_next_behaviour()
    {
        using var host = new HeadlessHost();
        // Makes a fixed step as long as a frame, so the second frame contributes exactly one round
        // of FixedUpdate.
        host.World.Time.FixedDeltaTime = 1f / 60f;
        var calls = new List<string>();
        host.Run(() =>
        {
            // The throwers c and d are neighbours, so the walk must also survive two failures in a
            // row.
            foreach (var (label, fail) in new[] { ("a", true), ("b", false), ("c", true), ("d", true), ("e", false) })
            {
                var h = new GameObject(label).AddComponent<Hooks>();
                (h.Calls, h.Label, h.Throw) = (calls, label, fail);
            }
        });
        host.Frames(2);

        // the first frame starts them after its fixed steps
        string[] Hook(string h) => new[] { "a", "b", "c", "d", "e" }.Select(l => l + h).ToArray();
        Assert.Equal(Hook("u").Concat(Hook("l")).Concat(Hook("f")).Concat(Hook("u")).Concat(Hook("l")), calls);
        var errors = host.World.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Three throwers times five rounds (u, l, f, u, l) makes 15, which also shows that a
        // behaviour that threw is called again in later rounds.
        Assert.Equal(15, errors.Count);
        Assert.Contains(errors, m => m.Contains("d l"));
    }
}
