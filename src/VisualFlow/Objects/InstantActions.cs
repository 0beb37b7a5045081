using System.Numerics;
using Engine;
using Engine.Rendering;

namespace VisualFlow
{
    /// <summary>Puts <see cref="target"/> at a world position.</summary>
    public class SetPosition : VisualAction
    {
        public Transform? target;
        public Vector3 position;

        protected override Task OnExecuting(CancellationToken token)
        {
            Require(target, nameof(target)).Position = position;
            return Task.CompletedTask;
        }
    }

    /// <summary>Puts <see cref="dest"/> where <see cref="source"/> is now.</summary>
    public class CopyPosition : VisualAction
    {
        public Transform? dest;
        public Transform? source;

        protected override Task OnExecuting(CancellationToken token)
        {
            Require(dest, nameof(dest)).Position = Require(source, nameof(source)).Position;
            return Task.CompletedTask;
        }
    }

    /// <summary>Switches an object on or off (its own flag).</summary>
    public class SetActiveGameObject : VisualAction
    {
        public GameObject? go;
        public bool active;

        protected override Task OnExecuting(CancellationToken token)
        {
            Require(go, nameof(go)).SetActive(active);
            return Task.CompletedTask;
        }
    }

    /// <summary>Enables or disables a component.</summary>
    public class SetEnableComponent : VisualAction
    {
        public Behaviour? component;
        public bool enable;

        protected override Task OnExecuting(CancellationToken token)
        {
            Require(component, nameof(component)).Enabled = enable;
            return Task.CompletedTask;
        }
    }

    /// <summary>Moves a sprite to the sorting layer with the given id.</summary>
    public class SetLayerImage : VisualAction
    {
        public SpriteRenderer? image;
        public int layer;

        protected override Task OnExecuting(CancellationToken token)
        {
            Require(image, nameof(image)).SortingLayerID = layer;
            return Task.CompletedTask;
        }
    }

    /// <summary>Creates a copy of a template under <see cref="posInstance"/>, keeping the template's local placement.</summary>
    public class SpawnPrefab : VisualAction
    {
        public GameObject? prefab;
        public Transform? posInstance;

        protected override Task OnExecuting(CancellationToken token)
        {
            var parent = Require(posInstance, nameof(posInstance));
            EngineObject.Instantiate(Require(prefab, nameof(prefab)), parent);
            return Task.CompletedTask;
        }
    }

    /// <summary>Destroys an object at the end of the current frame.</summary>
    public class DestroyGameObject : VisualAction
    {
        public GameObject? target;

        protected override Task OnExecuting(CancellationToken token)
        {
            EngineObject.Destroy(Require(target, nameof(target)));
            return Task.CompletedTask;
        }
    }
}

namespace VisualFlow.Actions
{
    /// <summary>Switches several objects on or off, in order; stops at the first missing entry.</summary>
    public class SetActiveMultipleGameObjects : VisualAction
    {
        public GameObject?[] gos = [];
        public bool active;

        protected override Task OnExecuting(CancellationToken token)
        {
            foreach (var go in gos) Require(go, nameof(gos)).SetActive(active);
            return Task.CompletedTask;
        }
    }
}
