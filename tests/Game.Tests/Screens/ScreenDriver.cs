using System.Numerics;
using Brevanto;
using Engine;
using Engine.Audio;
using Engine.Input;
using Engine.UI;

namespace Game.Tests.Screens;

/// <summary>Reaches the game's interface by object paths ("UI/Win/Card/BtnNext") and taps it as a player would.</summary>
internal static class ScreenDriver
{
    /// <summary>The object at a path from a root object, active or not; throws when there is none.</summary>
    public static GameObject At(this GameRun run, string path) => run.Run(() =>
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        var root = run.World.Objects.FirstOrDefault(o => !o.IsDestroyed && o.Transform.Parent is null && o.Name == rootName)
                   ?? throw new InvalidOperationException($"No root object \"{rootName}\".");
        if (slash < 0) return root;
        return root.Transform.Find(path[(slash + 1)..])?.GameObject ?? throw new InvalidOperationException($"Nothing at \"{path}\".");
    });

    /// <summary>Whether the object is active and not faded out by the canvas groups above it.</summary>
    public static bool Shown(this GameRun run, string path)
    {
        var go = run.At(path);
        return run.Run(() =>
        {
            if (!go.ActiveInHierarchy) return false;
            float alpha = 1f;
            for (var t = go.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<CanvasGroup>() is not { Enabled: true } g) continue;
                alpha *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
            return alpha > 0.001f;
        });
    }

    /// <summary>Why the control at the path cannot be tapped now, or null when it can.</summary>
    public static string? WhyNotTappable(this GameRun run, string path)
    {
        var go = run.At(path);
        return run.Run(() =>
        {
            var control = go.GetComponent<Selectable>();
            if (control is null) return $"\"{path}\" is not a button or toggle.";
            if (!control.IsInteractable()) return $"\"{path}\" cannot be used now.";
            if (control.Frame is not { } frame) return $"\"{path}\" is not on a canvas.";
            var center = frame.ToScreen(frame.Center);
            var hit = run.World.Module<UIModule>().Raycast(center);
            for (var t = hit?.GameObject.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Selectable>() is { Enabled: true } s)
                    return s == control ? null : $"\"{path}\" is covered by {s.GameObject.Name}.";
            return $"\"{path}\" is covered by {(hit is { } h ? h.GameObject.Name : "nothing that takes touches")}.";
        });
    }

    /// <summary>A finger tap (down one frame, up the next) at the centre of the control; it must be tappable.</summary>
    public static void Tap(this GameRun run, string path)
    {
        var why = run.WhyNotTappable(path);
        if (why is not null) throw new InvalidOperationException(why);
        var go = run.At(path);
        var center = run.Run(() => go.GetComponent<Selectable>()!.Frame!.Value is var f ? f.ToScreen(f.Center) : default);
        run.Host.TapScreen(center);
    }

    /// <summary>The text of the label at the path.</summary>
    public static string Text(this GameRun run, string path) => run.Run(() => run.At(path).GetComponent<Label>()!.Text);

    /// <summary>The audio player of a named sound of the audio manager.</summary>
    public static AudioSource SoundSource(this GameRun run, string name)
        => run.Run(() => AudioManager.Instance!.sounds.First(s => s.name == name).source!);

    /// <summary>Stops a sound now, so that <see cref="Playing"/> afterwards tells whether it was played again.</summary>
    public static void Silence(this GameRun run, string name)
    {
        var source = run.SoundSource(name);
        run.Run(source.Stop);
    }

    public static bool Playing(this GameRun run, string name)
    {
        var source = run.SoundSource(name);
        return run.Run(() => source.IsPlaying);
    }

    /// <summary>The window rectangle (x, y from the top left, width, height) of an interface element.</summary>
    public static Vector4 ScreenRect(this GameRun run, string path)
    {
        var go = run.At(path);
        return run.Run(() => UILayout.FrameOf(go)!.Value.ScreenBounds());
    }
}
