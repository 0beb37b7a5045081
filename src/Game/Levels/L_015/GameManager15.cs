/*
 * Keeps two blocks in play: activeBlock slides, and oldBlock is the top it must land on. Drop
 * stops the sliding block, and checkForGameOver either flags a miss or counts the block. Unless
 * that ends the level, onGameRunningAction snaps, trims and aligns it, then createNewBlock makes
 * it the new top and sends in the next. The arithmetic treats a block's x as its left edge; widths
 * come from BlockProperties and sliding from BlockMovement.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// Stack the blocks: a block slides over the stack and a tap drops it. The part hanging over the
/// block below is cut off and falls away; the rest becomes the new top and the next block, as wide
/// as that top, slides in one block higher. A drop that misses the top loses; placing
/// <see cref="targetScore"/> blocks wins. A drop within <see cref="blockSnapOffset"/> snaps on
/// exactly (a perfect drop); every other drop speeds up the later blocks.
/// </summary>
public class GameManager15 : LevelManager
{
    public const string ScorePrefix = "Points Require : ";

    /// <summary>
    /// A class, so that the getter and setter of isGameOver reach one shared object in the world's
    /// statics.
    /// </summary>
    private sealed class GameOverFlag { public bool Value; }

    public GameObject? blockBasePrefab;
    public GameObject? blockPrefab;
    public GameObject? perfectFxPrefab;
    /// <summary>One is picked at random for each new block.</summary>
    public Material?[] blockPrimaryMaterial = [];
    [NonSerialized] public Material? blockSecondaryMaterial;
    public float blockSnapOffset = 0.1f;
    public float blockSpeedIncrement = 0.2f;
    /// <summary>
    /// Parent for new blocks and cut pieces; this object's own transform is used when it is
    /// missing.
    /// </summary>
    public GameObject? objInstance;
    public TextRenderer? txtScore;
    public TextRenderer? txtTarget;
    public int targetScore = 8;
    /// <summary>Art darkened when the level is lost (the stack itself keeps its colours).</summary>
    public SpriteRenderer?[] _spriteRenderer = [];
    public Color _loseColor = LoseTint.Default;

    [NonSerialized] public GameObject? activeBlock;
    [NonSerialized] public int totalScore;
    [NonSerialized] public int totalPerfectScore;
    [NonSerialized] public GameObject? oldBlock;
    /// <summary>
    /// The piece cut by the current drop, kept just long enough for repositionActiveBlock to place
    /// it.
    /// </summary>
    [NonSerialized] public GameObject? brokenBlock;
    [NonSerialized] public BlockProperties? activeBlockProperties;
    [NonSerialized] public BlockProperties? oldBlockProperties;
    [NonSerialized] public BlockMovement? activeBlockMovement;
    /// <summary>
    /// Grows by blockSpeedIncrement with each imperfect drop and is added to a new block's own
    /// speed: three such drops at 0.2 make the next block 0.6 faster.
    /// </summary>
    [NonSerialized] public float imperfectBlockSpeed;

    /// <summary>Set when a drop misses; shared by the world's stacking levels.</summary>
    public static bool isGameOver
    {
        get => World.Current.Statics<GameOverFlag>().Value;
        set => World.Current.Statics<GameOverFlag>().Value = value;
    }

    public override void OnStartLevel()
    {
        base.OnStartLevel();
        initialize();
        Scope.OnFingerDown(OnFingerDown);
    }

    public override void OnWinLevel() => base.OnWinLevel();

    public override void OnFailLevel()
    {
        TintLevel(_spriteRenderer, _loseColor);
        base.OnFailLevel();
    }

    private void initialize()
    {
        totalScore = 0;
        totalPerfectScore = 0;
        imperfectBlockSpeed = 0f;
        // The flag outlives a single level, so a loss left in it would make Drop ignore all taps.
        isGameOver = false;
        if (txtTarget.IsAlive()) txtTarget.Text = ScorePrefix + targetScore.ToString(CultureInfo.InvariantCulture);
        if (txtScore.IsAlive()) txtScore.Text = "0";
        activeBlock = null;
        oldBlock = null;
        brokenBlock = null;
        activeBlockProperties = null;
        oldBlockProperties = null;
        activeBlockMovement = null;
        oldBlockInitialize();
        // With activeBlock still null the base stays the top, and false lets the first block keep
        // its template's width.
        createNewBlock(false);
    }

    private void oldBlockInitialize()
    {
        oldBlock = blockBasePrefab;
        oldBlockProperties = oldBlock.IsAlive() ? oldBlock.GetComponent<BlockProperties>() : null;
        if (!oldBlockProperties.IsAlive())
            Log.Warning($"{GameObject.Name}: the base block is missing or has no BlockProperties; nothing can be stacked.");
    }

    private void OnFingerDown(Finger finger)
    {
        if (finger.IsOverGui) return;
        Drop();
    }

    /// <summary>What a tap does: drops the sliding block where it is. Ignored once the game is over.</summary>
    public void Drop()
    {
        if (isGameOver || levelState != LevelState.Playing) return;
        // createNewBlock can leave these unset when a template is missing; a tap then does
        // nothing.
        if (!activeBlock.IsAlive() || !activeBlockMovement.IsAlive() || !activeBlockProperties.IsAlive() || !oldBlockProperties.IsAlive()) return;
        AudioManager.Instance?.PlaySoundEffect("Lv15Tap");
        activeBlockMovement.stopMovement();
        checkForGameOver();
        if (isGameOver)
        {
            onGameOverAction();
            return;
        }
        // The block has already been counted, so the winning one ends the level where it stopped,
        // without being snapped or trimmed.
        if (totalScore == targetScore)
        {
            OnFinishLevel(true);
            return;
        }
        onGameRunningAction();
    }

    /// <summary>
    /// Tests whether the two spans are apart. With a top from -1 to 1 and a sliding block 2 wide, a
    /// left edge at 1.5 lies past the right end, and one at -3.2 ends at -1.2, short of the left
    /// end; both miss.
    /// </summary>
    private void checkForGameOver()
    {
        float oldX = oldBlock!.Transform.Position.X, oldWidth = oldBlockProperties!.getWidth();
        float x = activeBlock!.Transform.Position.X, width = activeBlockProperties!.getWidth();
        // touching edges still count as a hit
        if (x > oldX + oldWidth || x + width < oldX) isGameOver = true;
        else onScoreAction();
    }

    private void onScoreAction()
    {
        totalScore++;
        if (txtScore.IsAlive()) txtScore.Text = totalScore.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Seconds the missed block takes to drop out of sight before it is destroyed.</summary>
    public const float MissFallTime = 0.45f;

    private void onGameOverAction()
    {
        if (activeBlock.IsAlive())
        {
            // the missed block tumbles past the stack and fades, so the player sees what went wrong
            activeBlock.AddComponent<BrokenBlockMovement>().speed = 8f;
            var fade = activeBlock.AddComponent<FadeObjectInOut>();
            // Half the time is spent falling opaque and half fading: 0.225 s each. Both values
            // must be in place before the component's Start reads the delay.
            fade.fadeDelay = MissFallTime * 0.5f;
            fade.fadeTime = MissFallTime * 0.5f;
        }
        activeBlock = null;
        OnFinishLevel(false);
    }

    /// <summary>
    /// The order matters. Snapping first leaves a perfect drop with no overhang, resizing needs the
    /// offset before the block is moved, and repositioning needs the trimmed width. createNewBlock
    /// comes last because it turns this block into the top.
    /// </summary>
    private void onGameRunningAction()
    {
        snapToOldBlock();
        resizeActiveBlock();
        repositionActiveBlock();
        createNewBlock(true);
        // This already refers to the new block, so speeding up at the turns starts with the second
        // one.
        if (activeBlockMovement.IsAlive()) activeBlockMovement.shouldIncreaseSpeed = true;
    }

    private void snapToOldBlock()
    {
        var t = activeBlock!.Transform;
        float oldX = oldBlock!.Transform.Position.X;
        var p = t.Position;
        // The distance between left edges decides, limit included: with 0.1, edges at 0.50 and
        // 0.58 snap.
        if (MathF.Abs(oldX - p.X) <= blockSnapOffset)
        {
            AudioManager.Instance?.PlaySoundEffect("Lv15Perfect");
            t.Position = p with { X = oldX };
            onPerfectScoreAction();
        }
        else
        {
            imperfectBlockSpeed += blockSpeedIncrement;
        }
    }

    private void onPerfectScoreAction()
    {
        // Read after the snap; half the width is added because x is the left edge and the effect
        // belongs in the middle.
        var p = activeBlock!.Transform.Position;
        if (perfectFxPrefab.IsAlive())
            Instantiate(perfectFxPrefab, new Vector3(p.X + activeBlockProperties!.getWidth() * 0.5f, p.Y, p.Z), Quaternion.Identity);
        totalPerfectScore++;
        Taptic.Success();
    }

    /// <summary>
    /// Cuts the block by the share that hangs over. At width 2, scale 1 and an offset of 0.5, r is
    /// 0.25: the block keeps scale 0.75 and the piece gets 0.25.
    /// </summary>
    private void resizeActiveBlock()
    {
        float oldX = oldBlock!.Transform.Position.X;
        float x = activeBlock!.Transform.Position.X;
        float width = activeBlockProperties!.getWidth();
        // Guards the division below; a block without a live renderer measures zero.
        if (width <= 0f) return;
        float r = MathF.Abs(oldX - x) / width;
        var scale = activeBlockProperties.getScale();
        float newScaleX = scale.X * MathF.Abs(1f - r);
        // False after a perfect drop, where r is 0, so no piece is made.
        if (newScaleX < scale.X)
        {
            activeBlockProperties.setScale(scale with { X = newScaleX });
            createBrokenBlock(scale.X * r);
        }
    }

    /// <summary>
    /// Trimming shrinks a block towards its left edge, so the sides differ. Take a top at 0 and
    /// both blocks 2 wide. Dropped at -0.5, the block is trimmed to 1.5 and must move to 0. Dropped
    /// at 0.5, it works out at 0 + 2 - 1.5 = 0.5 and stays, while the piece moves to its right end
    /// at 2.
    /// </summary>
    private void repositionActiveBlock()
    {
        var t = activeBlock!.Transform;
        float oldX = oldBlock!.Transform.Position.X;
        float oldWidth = oldBlockProperties!.getWidth();
        float width = activeBlockProperties!.getWidth();
        var p = t.Position;
        if (oldX > p.X)
        {
            // overhang on the left: the piece already lies where it was cut
            t.Position = p with { X = oldX };
        }
        else if (oldX < p.X)
        {
            float x = oldX + oldWidth - width;
            t.Position = p with { X = x };
            if (brokenBlock.IsAlive())
                brokenBlock.Transform.Position = new Vector3(x + width, p.Y, p.Z);
        }
    }

    private void createNewBlock(bool shouldResize)
    {
        // The block just placed becomes the top to land on; on the first call there is none and
        // the base remains.
        if (activeBlock.IsAlive())
        {
            oldBlock = activeBlock;
            oldBlockProperties = activeBlockProperties;
        }
        brokenBlock = null;
        if (!blockPrefab.IsAlive() || !blockBasePrefab.IsAlive())
        {
            Log.Warning($"{GameObject.Name}: no block template or base block; no block to slide.");
            activeBlock = null;
            return;
        }

        var basePosition = blockBasePrefab.Transform.Position;
        var block = Instantiate(blockPrefab, basePosition, Quaternion.Identity, objInstance.IsAlive() ? objInstance.Transform : Transform);
        block.Name = "activeBlock" + blockPrefab.Name + "new box" + totalScore.ToString(CultureInfo.InvariantCulture);
        activeBlock = block;
        activeBlockProperties = block.GetComponent<BlockProperties>();
        activeBlockMovement = block.GetComponent<BlockMovement>();
        if (!activeBlockProperties.IsAlive() || !activeBlockMovement.IsAlive())
        {
            Log.Warning($"{GameObject.Name}: the block template needs BlockProperties and BlockMovement.");
            return;
        }

        var renderer = block.GetComponentInChildren<Renderer>(includeInactive: true);
        if (renderer.IsAlive())
        {
            if (GetRandomBlockPrimaryMaterial() is { } material) renderer.SharedMaterial = material;
            // Remembered so that a piece cut from this block gets the same look, also when no
            // material was picked.
            blockSecondaryMaterial = renderer.SharedMaterial;
        }

        // Stacked blocks share one template, so copying the x scale gives the new block the top's
        // width.
        if (oldBlock.IsAlive() && shouldResize && oldBlockProperties.IsAlive())
            activeBlockProperties.setScale(activeBlockProperties.getScale() with { X = oldBlockProperties.getScale().X });

        var mover = activeBlockMovement;
        // The limit applies to the left edge, so a narrower block gets the lost width as extra
        // room. With a limit of 2 and a width cut from 2 to 1.5, it becomes 2.5 and the right edge
        // still turns at 4.
        mover.maxMovementRight += activeBlockProperties.getOriginalSize().X - activeBlockProperties.getWidth();
        mover.direction = World.Current.Random.Range(0, 2) == 0 ? -1 : 1;
        float height = activeBlockProperties.getHeight();
        // One block height per placed block, plus one, above the base, rounded down to half units.
        // Base -3, height 0.6 and two placed blocks give -1.2, which becomes -1.5.
        float y = MathF.Floor((basePosition.Y + height * (totalScore + 1) + 8f) * 2f) * 0.5f - 8f;
        // Starts at the limit it is heading for, so its first step makes BlockMovement turn it
        // inward.
        block.Transform.Position = new Vector3(mover.direction < 0 ? mover.maxMovementLeft : mover.maxMovementRight, y, 0f);
        mover.speed += imperfectBlockSpeed;
        mover.shouldMove = true;
    }

    private void createBrokenBlock(float newScaleX)
    {
        if (!blockPrefab.IsAlive()) return;
        var piece = Instantiate(blockPrefab, objInstance.IsAlive() ? objInstance.Transform : Transform);
        piece.Name = "brokenBlock";
        var sliding = activeBlock!.Transform;
        // Starts at the block's left edge, which is right for an overhang on the left;
        // repositionActiveBlock moves it for one on the right.
        piece.Transform.Position = sliding.Position;
        var scale = sliding.LocalScale;
        piece.Transform.LocalScale = new Vector3(newScaleX, scale.Y, scale.Z);
        // a piece is scenery: it neither slides nor counts
        if (piece.GetComponent<BlockMovement>() is { } mover) mover.shouldMove = false;
        var renderer = piece.GetComponentInChildren<Renderer>(includeInactive: true);
        // A clone gives the piece a material of its own, apart from the one the stacked block
        // uses.
        if (renderer.IsAlive() && blockSecondaryMaterial is not null) renderer.Material = blockSecondaryMaterial.Clone();
        piece.AddComponent<BrokenBlockMovement>();
        // Left at its defaults: 0.2 s of waiting, 0.3 s of fading, then the piece is destroyed.
        piece.AddComponent<FadeObjectInOut>();
        brokenBlock = piece;
    }

    /// <summary>
    /// Returns null for an empty list or an unset entry; the caller then keeps the template's
    /// material.
    /// </summary>
    private Material? GetRandomBlockPrimaryMaterial()
    {
        if (blockPrimaryMaterial.Length == 0) return null;
        return blockPrimaryMaterial[World.Current.Random.Range(0, blockPrimaryMaterial.Length)];
    }
}
