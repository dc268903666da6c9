using System.Numerics;
using Trickbox.Platform;

namespace Trickbox.Game;

/// <summary>
/// "Level 29": the paper plane is thrown over the fence into the neighbour's window. A finger
/// inside the gameplay area carries the plane until it meets the middle area; lifting it inside
/// the gameplay area throws the plane with a force of the swipe from the press to the lift. While
/// the plane lies on the target, every frame starts a landing routine. The landing clip calls
/// playTextAnim, which types the greeting and completes the level.
/// </summary>
public sealed class drag_level1 : GameComponent
{
    private Vector2 startPos;
    private Vector2 endPos;
    private Vector2 direction;
    private float touchTimeStart;
    private float touchTimeFinish;
    private float timeInterval;
    public float throwForceInXandY = 100;
    private Body2D rb = null!;
    private CircleArea collider = null!;
    public BoxArea colliderMiddle = null!;
    public BoxArea colliderGameplay = null!;
    public BoxArea correctCollider = null!;
    private bool isDragging;
    public AnimationPlayer clip = null!;
    public SceneObject Textbox = null!;
    private string str = "Hi! Nice to meet you!";
    public TextLabel text = null!;
    private bool shouldUpdate;

    private Action _land = null!;
    private bool _carried;
    private bool _ready;
    private SceneObject? _fenceLook;

    protected override void Start()
    {
        _land = Land;
        rb = Get<Body2D>()!;
        collider = Get<CircleArea>()!;
        _ready = rb != null && collider != null;
        _fenceLook = colliderMiddle.Object;
        foreach (var c in colliderMiddle.Object.Children)
            if (c.Get<shrug>() != null) _fenceLook = c;
        if (!_ready)
            Log.Error($"scene \"{Scenes.Active}\": \"{Object.Name}\" has drag_level1 but not both a body and a circle area; it cannot be thrown");
    }

    private bool AtMiddle() => collider.Bounds.Intersects(colliderMiddle.Bounds);

    protected override void Update()
    {
        if (!_ready) return;
        if (Input.TryGetFirstTouch(out var t))
        {
            bool inside = colliderGameplay.ContainsPoint(t.Position);
            if (t.Phase == TouchPhase.Began) _carried = false;
            if (inside && !AtMiddle())
            {
                if (t.Phase == TouchPhase.Began)
                {
                    touchTimeStart = (float)Time.SinceStart;
                    startPos = t.Position;
                }
                isDragging = true;
                _carried = true;
                var from = Object.Position;
                Follow(t.Position);
                if (AtMiddle())
                {
                    isDragging = false;
                    // A finger that jumped stops the plane where its way first met the fence,
                    // not beyond it: a carry never reaches what only a throw may.
                    StopAtFence(new Vector2(from.X, from.Y), t.Position);
                    // The fence answers a plane pushed into it: its picture, so the area keeps its size.
                    NothingHappened(_fenceLook);
                }
            }
            else
            {
                isDragging = false;
            }

            if (t.Phase == TouchPhase.Ended)
            {
                if (inside) Throw(t.Position);
                // Carried out of the yard and let go there: the plane shrugs where it stays.
                else if (_carried) NothingHappened(Object);
            }
        }

        // The same steps as wait(), from the pool: a landing starts one every frame.
        if (collider.Bounds.Intersects(correctCollider.Bounds)) FireAfter(0.5f, _land);

        if (shouldUpdate) text.Text = str;
    }

    private void StopAtFence(Vector2 from, Vector2 to)
    {
        float lo = 0, hi = 1;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) / 2;
            Object.Position = At(Vector2.Lerp(from, to, mid));
            if (AtMiddle()) hi = mid; else lo = mid;
        }
        Object.Position = At(Vector2.Lerp(from, to, hi));
    }

    private void Follow(Vector2 to)
    {
        Object.Position = At(to);
        // A plane in the hand is not falling: once the body is dynamic, what it gathered in the
        // air would otherwise ride along into the next throw.
        if (!rb.Kinematic)
        {
            rb.Velocity = Vector2.Zero;
            rb.Rotation = 0;
        }
    }

    private void Throw(Vector2 at)
    {
        isDragging = false;
        touchTimeFinish = (float)Time.SinceStart;
        timeInterval = touchTimeFinish - touchTimeStart;
        endPos = at;
        direction = startPos - endPos;
        rb.Kinematic = false;
        rb.AddForce(-direction * throwForceInXandY);
        Throws++;
    }

    public IEnumerator<Wait> wait()
    {
        yield return Wait.For(0.5f);
        Land();
    }

    private void Land()
    {
        rb.Velocity = Vector2.Zero;
        rb.Rotation = 0;
        clip.Play();
    }

    public void playTextAnim()
    {
        Textbox.SetActive(true);
        shouldUpdate = true;
        StartRoutine(AnimateText(3));
    }

    private IEnumerator<Wait> AnimateText(float animationTime)
    {
        float elapsed = 0;
        string targetString = str;
        while (elapsed < animationTime)
        {
            elapsed += Time.DeltaTime;
            int n = Math.Min((int)MathF.Floor(elapsed / animationTime * targetString.Length), targetString.Length);
            // A new string only when what shows changes (another typing may have written it).
            if (str.Length != n || string.CompareOrdinal(str, 0, targetString, 0, n) != 0)
                str = targetString.Substring(0, n);
            yield return Wait.EndOfFrame;
        }
        yield return Wait.For(1.5f);
        completeLevel(29);
    }

    // What tests and the bench read of the throw.
    internal bool Dragging => isDragging;
    internal Vector2 StartPos => startPos;
    internal Vector2 EndPos => endPos;
    internal float TimeInterval => timeInterval;
    internal string Shown => str;
    internal Body2D Body => rb;

    /// <summary>How many throws so far: the plane's flight starts its own part of each one.</summary>
    internal int Throws { get; private set; }
}
