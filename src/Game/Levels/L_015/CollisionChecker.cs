using System.Globalization;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Brevanto;

/// <summary>
/// A small counter over a catcher: it shows "0", then a made-up reading after the first block that
/// lands on it and "3" after any later one. Only objects tagged "Block" count.
/// </summary>
public class CollisionChecker : Behaviour, ICollisionListener2D, ITriggerListener2D
{
    public const string BlockTag = "Block";
    public const float FirstReadingMin = 0.5f;
    public const float FirstReadingMax = 2.3f;

    public TextRenderer? _textCount;
    public bool isCollidingWithBlock;
    public int collisionCount;

    protected override void Start()
    {
        if (_textCount.IsAlive()) _textCount.Text = "0";
        isCollidingWithBlock = false;
    }

    public void OnCollisionEnter2D(Collision2D collision) => Touched(collision.GameObject);

    public void OnTriggerEnter2D(Collider2D other) => Touched(other.GameObject);

    private void Touched(GameObject other)
    {
        Log.Info("collision + " + other.Name);
        if (!other.CompareTag(BlockTag)) return;
        isCollidingWithBlock = true;
        Log.Info("Started colliding with Block");
        collisionCount++;
        if (!_textCount.IsAlive()) return;
        if (collisionCount == 1)
        {
            // the upper bound is included: the reading is rounded to two decimals
            float reading = World.Current.Random.Range(FirstReadingMin, FirstReadingMax);
            _textCount.Text = reading.ToString("F2", CultureInfo.InvariantCulture);
            _textCount.Color = new Color(0, 1, 0, 1);
        }
        else
        {
            _textCount.Text = "3";
            _textCount.Color = new Color(0, 0, 0, 1);
        }
    }
}
