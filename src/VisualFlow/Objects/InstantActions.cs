using System.Numerics;
using Engine;
using Engine.Rendering;

namespace VisualFlow
{
    /// <summary>Puts <see cref="target"/> at a world position.</summary>
    public class SetPosition : InstantAction
    {
        public Transform? target;
        public Vector3 position;

        protected override void Act() => Require(target, nameof(target)).Position = position;
    }

    /// <summary>Puts <see cref="dest"/> where <see cref="source"/> is now.</summary>
    public class CopyPosition : InstantAction
    {
        public Transform? dest;
        public Transform? source;

        protected override void Act() => Require(dest, nameof(dest)).Position = Require(source, nameof(source)).Position;
    }

    /// <summary>Switches an object on or off (its own flag).</summary>
    public class SetActiveGameObject : InstantAction
    {
        public GameObject? go;
        public bool active;

        protected override void Act() => Require(go, nameof(go)).SetActive(active);
    }

    /// <summary>Enables or disables a component.</summary>
    public class SetEnableComponent : InstantAction
    {
        public Behaviour? component;
        public bool enable;

        protected override void Act() => Require(component, nameof(component)).Enabled = enable;
    }

    /// <summary>Moves a sprite to the sorting layer with the given id.</summary>
    public class SetLayerImage : InstantAction
    {
        public SpriteRenderer? image;
        public int layer;

        protected override void Act() => Require(image, nameof(image)).SortingLayerID = layer;
    }

    /// <summary>Creates a copy of a template under <see cref="posInstance"/>, keeping the template's local placement.</summary>
    public class SpawnPrefab : InstantAction
    {
        public GameObject? prefab;
        public Transform? posInstance;

        protected override void Act()
        {
            var parent = Require(posInstance, nameof(posInstance));
            EngineObject.Instantiate(Require(prefab, nameof(prefab)), parent);
        }
    }

    /// <summary>Destroys an object at the end of the current frame.</summary>
    public class DestroyGameObject : InstantAction
    {
        public GameObject? target;

        protected override void Act() => EngineObject.Destroy(Require(target, nameof(target)));
    }
}

namespace VisualFlow.Actions
{
    /// <summary>Switches several objects on or off, in order; stops at the first missing entry.</summary>
    public class SetActiveMultipleGameObjects : InstantAction
    {
        public GameObject?[] gos = [];
        public bool active;

        protected override void Act()
        {
            foreach (var go in gos) Require(go, nameof(gos)).SetActive(active);
        }
    }
}
