/*
 * Adds up elapsed time, turns it into a covered distance and then a share of the journey, and
 * places the transform by that share. SetInfo supplies the endpoints, speed and length, so it has
 * to run before launch. It also zeroes the timer for another run.
 */
using System.Numerics;
using Engine;

namespace Vamdra.Core.Runtime.Processes;

/// <summary>Moves a transform in world space from one position to another at a constant speed.</summary>
public class TranformInterpolateProcess : Process
{
    public Transform? movetransform;
    public Vector3 startPos;
    public Vector3 endPos;
    public float speed;
    public float timer;
    public float journeyLength;
    public float distCovered;
    public float fracJourney;

    public Vector3 CurrentPosition { get; private set; }

    public void SetInfo(Transform _transform, Vector3 _startPosition, Vector3 _endPosition, float _speed)
    {
        movetransform = _transform;
        startPos = _startPosition;
        endPos = _endPosition;
        journeyLength = Vector3.Distance(_startPosition, _endPosition);
        speed = _speed;
        timer = 0f;
        CurrentPosition = _startPosition;
    }

    public override void Update(float dt)
    {
        timer += dt;
        distCovered = timer * speed;
        // a journey of no length is over at once
        fracJourney = journeyLength > 0f ? distCovered / journeyLength : 1f;
        CurrentPosition = Vector3.Lerp(startPos, endPos, Math.Clamp(fracJourney, 0f, 1f));
        if (movetransform.IsAlive()) movetransform.Position = CurrentPosition;
        // The unclamped share decides the end: over a length of 10 at speed 4, it reaches 1 after
        // 2.5 seconds. A transform that is gone only skips the move, so the process still
        // terminates normally.
        if (fracJourney >= 1f) Terminate();
    }
}
