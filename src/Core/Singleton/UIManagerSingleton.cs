using Engine;

namespace Vamdra.Core.Runtime.Singleton;

/// <summary>
/// Base of the screen registry: a <see cref="Singleton{T}"/> that keeps a small pool of background
/// panels copied from <see cref="background"/> under its own object.
/// </summary>
public abstract class UIManagerSingleton<T> : Singleton<T> where T : UIManagerSingleton<T>
{
    public bool isUseBackground = true;

    /// <summary>Template of a background panel.</summary>
    public GameObject? background;

    protected readonly Queue<GameObject> backgroundQueue = new();

    public override void Init() => InitBackgroundQueue(1);

    /// <summary>Makes <paramref name="initCount"/> hidden panels ready when backgrounds are in use.</summary>
    public virtual void InitBackgroundQueue(int initCount)
    {
        if (!isUseBackground) return;
        if (!background.IsAlive())
        {
            Log.Error("No background panel template is assigned to " + GetType().FullName);
            return;
        }
        for (int i = 0; i < initCount; i++)
        {
            var bg = EngineObject.Instantiate(background, Transform);
            bg.SetActive(false);
            backgroundQueue.Enqueue(bg);
        }
    }

    /// <summary>A shown background panel from the pool (a new one when the pool is empty); null without a template.</summary>
    public virtual GameObject? GetBackgroundPanel()
    {
        GameObject? bg = null;
        while (bg is null && backgroundQueue.Count > 0)
        {
            var next = backgroundQueue.Dequeue();
            if (next.IsAlive()) bg = next;
        }
        if (bg is null)
        {
            if (!background.IsAlive())
            {
                Log.Error("No background panel template is assigned to " + GetType().FullName);
                return null;
            }
            bg = EngineObject.Instantiate(background, Transform);
        }
        bg.Transform.SetAsLastSibling();
        bg.SetActive(true);
        return bg;
    }

    /// <summary>Hides a panel and returns it to the pool.</summary>
    public virtual void HideBackgroundPanel(GameObject bg, bool instantAction)
    {
        if (!bg.IsAlive()) return;
        bg.SetActive(false);
        if (!backgroundQueue.Contains(bg)) backgroundQueue.Enqueue(bg);
    }
}
