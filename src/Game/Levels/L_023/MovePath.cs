using System.Numerics;
using Brevanto;
using Engine;
using Engine.Physics;
using Engine.Tweens;

/// <summary>
/// Sends an object once (or for ever) along a fixed route of waypoints when told to. The route's end
/// and a crash into another route's traveller are reported through the class-level events, which
/// every route of the world shares.
/// </summary>
public class MovePath : Behaviour, ITriggerListener2D
{
    public const string TravellerTag = "Respawn";

    private sealed class MoveDoneHandlers : ClassEvents.Handlers;
    private sealed class MoveLoseHandlers : ClassEvents.Handlers;

    public GameObject?[] point = [];
    public GameObject? objMoveGraphic;
    [NonSerialized] public List<Vector3> path = new();
    public float moveDuration = 1f;
    public Ease ease = Ease.Linear;
    public bool loop;
    /// <summary>The crash's flash and shake, set off where two travellers meet (inactive until then).</summary>
    public GameObject? crashFx;
    [NonSerialized] public bool complete;
    [NonSerialized] public Tween? tweenMove;

    private Vector3[] _route = [];
    private bool _routeBuilt;

    /// <summary>A route was completed.</summary>
    public static event Event onMoveDone
    {
        add => ClassEvents.Add<MoveDoneHandlers>(value);
        remove => ClassEvents.Remove<MoveDoneHandlers>(value);
    }

    /// <summary>A travelling object touched another.</summary>
    public static event Event onMoveLose
    {
        add => ClassEvents.Add<MoveLoseHandlers>(value);
        remove => ClassEvents.Remove<MoveLoseHandlers>(value);
    }

    /// <summary>On its way and not yet arrived or crashed.</summary>
    public bool IsTravelling => tweenMove is { IsActive: true };

    protected override void Start()
    {
        if (!_routeBuilt) BuildRoute();
    }

    private void BuildRoute()
    {
        _routeBuilt = true;
        path.Clear();
        foreach (var p in point)
        {
            if (p.IsAlive()) path.Add(p.Transform.Position);
            else Log.Warning($"{GameObject.Name}: a waypoint of its route is missing; the route skips it.");
        }
        _route = path.ToArray();
    }

    /// <summary>Starts the route; ignored once it is done and while the object is still on its way.</summary>
    public void MovePathObj()
    {
        if (complete || IsTravelling) return;
        // a tap in the level's very first frame comes before Start: the route is read from its waypoints then
        if (!_routeBuilt) BuildRoute();
        if (!objMoveGraphic.IsAlive() || _route.Length == 0)
        {
            Log.Warning($"{GameObject.Name}: nothing to move or no route.");
            return;
        }
        var mover = objMoveGraphic.Transform;
        mover.Position = _route[0];
        objMoveGraphic.SetActive(true);
        var tween = mover.TweenPath(_route, moveDuration).SetEase(ease);
        if (loop) tween.SetLoops(-1, LoopType.Restart);
        else tween.OnComplete(Arrived);
        tweenMove = tween;
    }

    private void Arrived()
    {
        tweenMove = null;
        complete = true;
        ClassEvents.Raise<MoveDoneHandlers>();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        Log.Info("collision + " + other.GameObject.Name);
        if (!other.CompareTag(TravellerTag)) return;
        tweenMove?.Kill();
        tweenMove = null;
        if (crashFx.IsAlive() && !crashFx.ActiveSelf)
        {
            var at = (Transform.Position + other.Transform.Position) * 0.5f;
            crashFx.Transform.Position = at with { Z = crashFx.Transform.Position.Z };
            crashFx.SetActive(true);
        }
        ClassEvents.Raise<MoveLoseHandlers>();
        Log.Info("Started colliding with Block");
    }

    protected override void OnDestroy()
    {
        Log.Info("dispose");
        tweenMove?.Kill();
        tweenMove = null;
        if (objMoveGraphic.IsAlive())
        {
            objMoveGraphic.Transform.KillTweens();
            objMoveGraphic.SetActive(false);
        }
    }
}
