using Engine;
using Engine.Tasks;
using VisualFlow;

namespace Brevanto;

/// <summary>
/// The controller of a scripted level: runs its top-level actions one after another under a token
/// it owns, wins the level when the script has run to its end, fails it when a mechanic raises its
/// lose event, and cancels the script when the level object is destroyed. The time limit is the
/// base controller's.
/// </summary>
public class LevelManagerAction : LevelManager
{
    /// <summary>The script's top-level actions, run in order.</summary>
    public VisualAction?[] startingAction = [];

    /// <summary>Made anew at every start; cancelled when the level object is destroyed.</summary>
    [NonSerialized] public CancellationTokenSource? tokenSource;

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        // a restart stops the script that was running
        EndToken();
        tokenSource = new CancellationTokenSource();
        // returns at the script's first wait; the script goes on by itself
        Play(tokenSource.Token).Forget();
    }

    /// <summary>Runs the script; wins the level when every starting action has run and the token was not cancelled.</summary>
    public async Task Play(CancellationToken token)
    {
        try
        {
            foreach (var action in startingAction)
            {
                if (!action.IsAlive()) throw new MissingReferenceException(this, nameof(startingAction));
                await action.Execute(token);
                if (token.IsCancellationRequested)
                {
                    LevelLog.Info("Play operation was cancelled.");
                    return;
                }
            }
            OnFinishLevel(true);
        }
        catch (Exception e)
        {
            LevelLog.Exception(e, this);
        }
    }

    public override void OnWinLevel() => base.OnWinLevel();

    public override void OnFailLevel() => base.OnFailLevel();

    protected override void OnUpdate() => base.OnUpdate();

    /// <summary>A mechanic reported a loss: the level fails, unless it has already finished.</summary>
    public void CheckMoveItemOnLose() => OnFinishLevel(false);

    protected override void OnEnable()
    {
        CheckMoveItem.onLose += CheckMoveItemOnLose;
        TapFruit.onLoseTap += CheckMoveItemOnLose;
        TapMoveColor.onLoseTapColor += CheckMoveItemOnLose;
    }

    protected override void OnDisable()
    {
        CheckMoveItem.onLose -= CheckMoveItemOnLose;
        TapFruit.onLoseTap -= CheckMoveItemOnLose;
        TapMoveColor.onLoseTapColor -= CheckMoveItemOnLose;
    }

    protected override void OnDestroy() => EndToken();

    private void EndToken()
    {
        var source = tokenSource;
        if (source is null) return;
        tokenSource = null;
        try { source.Cancel(); }
        finally { source.Dispose(); }
    }

    private Logger LevelLog => GameObject.World?.Log ?? World.Current.Log;
}
