using Engine;
using Engine.Content;
using Engine.Input;
using Engine.Tasks;

namespace VisualFlow;

/// <summary>
/// The base of the drag actions. Once run it listens until its token is cancelled: the finger layer
/// selects the touched object, its <see cref="VisualFlow.Draggable"/> follows the finger, and the
/// concrete drag judges each movement (<see cref="OnDragUpdate"/>) and the release
/// (<see cref="OnDragEnd"/>), reporting success or failure. Reports launch the authored actions with
/// the drag's token; the drag itself never completes on them.
/// </summary>
public abstract class BaseDrag : VisualAction, IMechanic
{
    /// <summary>The template of the highlight that follows a dragged object.</summary>
    public const string HighlightTemplate = "fx/Drag_HighlightFx";

    private static readonly Func<bool> Never = static () => false;

    public Transform? targetTransform;
    public FingerSelectable? selectable;
    public Draggable? draggable;
    public BaseHeaderGraphic? headerGraphic;
    public GameEvent onStartDrag = new();
    public GameEvent onEndDrag = new();
    public VisualAction? startDragAction;
    public VisualAction? endDragAction;
    public VisualAction? dragFailed;
    public VisualAction? dragSucceed;
    public bool moveCenter;
    public TypeMoveVector _typeMove;
    [NonSerialized] public bool dragSucceedCheck;
    [NonSerialized] public CancellationToken token;
    public Transform? dragFxTrans;

    private FingerInput? _fingers;
    private FingerSelectable? _subscribed;

    public Transform? TargetTransform => targetTransform;

    public Draggable? Draggable => draggable;

    protected override async Task OnInitializing()
    {
        await base.OnInitializing();
        var drag = Require(draggable, nameof(draggable));
        drag.Enabled = false;
        if (_typeMove != TypeMoveVector.MoveFree) return;
        if (!targetTransform.IsAlive()) targetTransform = drag.Transform;
        if (!dragFxTrans.IsAlive() && moveCenter) dragFxTrans = CreateHighlight();
    }

    private Transform? CreateHighlight()
    {
        var library = GameObject.World!.Module<ContentLibrary>();
        var fx = library.Instantiate(HighlightTemplate);
        if (fx is null) return null; // the library has logged why
        fx.SetActive(false);
        fx.Transform.SetParent(Transform, worldPositionStays: true);
        return fx.Transform;
    }

    protected override async Task OnExecuting(CancellationToken token)
    {
        this.token = token;
        Subscribe();
        await ListenUntilCancelled(token);
    }

    /// <summary>Stays running, re-checked once per frame, until the token is cancelled; the cancellation ends it quietly.</summary>
    protected static async Task ListenUntilCancelled(CancellationToken token)
    {
        try { await FrameTasks.WaitUntil(Never, token); }
        catch (OperationCanceledException) { }
    }

    /// <summary>The global finger events of the world this drag lives in.</summary>
    protected FingerInput FingerEvents => GameObject.World!.Module<FingerInput>();

    /// <summary>Whether the selectable is held by a finger right now.</summary>
    protected bool IsSelected => selectable.IsAlive() && selectable.IsSelected;

    /// <summary>Enables or disables the finger-following; for wired callbacks.</summary>
    public void SetSelect(bool value)
    {
        if (draggable.IsAlive()) draggable.Enabled = value;
    }

    protected abstract void OnDragUpdate(Finger finger);

    protected abstract void OnDragEnd(Finger finger);

    /// <summary>Reports success: launches <see cref="dragSucceed"/> (every report launches another run).</summary>
    protected void InvokeDragComplete()
    {
        dragSucceedCheck = true;
        Require(dragSucceed, nameof(dragSucceed)).Execute(token);
    }

    /// <summary>Reports failure: launches <see cref="dragFailed"/> unless it is running or this drag already succeeded.</summary>
    protected void InvokeDragFailed()
    {
        if (dragFailed.IsAlive() && !dragFailed.IsExecuting && !dragSucceedCheck) dragFailed.Execute(token);
    }

    private void SelectHandler(SelectByFinger? by)
    {
        ActionLog.Info("SelectHandler");
        SetSelect(true);
        onStartDrag.Invoke();
        dragSucceedCheck = false;
        if (headerGraphic.IsAlive()) headerGraphic.SetActive(true);
        if (startDragAction.IsAlive()) startDragAction.Execute(token);
    }

    private void DeselectHandler(SelectByFinger? by)
    {
        ActionLog.Info("DeselectHandler");
        SetSelect(false);
        if (headerGraphic.IsAlive()) headerGraphic.SetActive(false);
    }

    private void FingerUpdateHandler(Finger finger)
    {
        if (!IsSelected) return;
        switch (_typeMove)
        {
            case TypeMoveVector.MoveFree:
                OnDragUpdate(finger);
                if (moveCenter && dragFxTrans.IsAlive() && targetTransform.IsAlive())
                    dragFxTrans.Position = targetTransform.Position;
                break;
            case TypeMoveVector.MoveLock:
                if (targetTransform.IsAlive()) OnDragUpdate(finger);
                break;
        }
    }

    private void FingerUpHandler(Finger finger)
    {
        if (!IsSelected) return;
        selectable!.Deselect();
        OnDragEnd(finger);
        onEndDrag.Invoke();
        SetSelect(false);
        if (moveCenter && dragFxTrans.IsAlive()) dragFxTrans.GameObject.SetActive(false);
        if (endDragAction.IsAlive() && !endDragAction.IsExecuting && !dragSucceedCheck) endDragAction.Execute(token);
    }

    private void Subscribe()
    {
        // a second run keeps one subscription of each
        Unsubscribe();
        var s = Require(selectable, nameof(selectable));
        s.Selected += SelectHandler;
        s.Deselected += DeselectHandler;
        _subscribed = s;
        _fingers = FingerEvents;
        _fingers.OnFingerUpdate += FingerUpdateHandler;
        _fingers.OnFingerUp += FingerUpHandler;
    }

    private void Unsubscribe()
    {
        if (_subscribed is not null)
        {
            _subscribed.Selected -= SelectHandler;
            _subscribed.Deselected -= DeselectHandler;
            _subscribed = null;
        }
        if (_fingers is not null)
        {
            _fingers.OnFingerUpdate -= FingerUpdateHandler;
            _fingers.OnFingerUp -= FingerUpHandler;
            _fingers = null;
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        if (dragFxTrans.IsAlive() && moveCenter) dragFxTrans.GameObject.SetActive(false);
        Unsubscribe();
    }
}
