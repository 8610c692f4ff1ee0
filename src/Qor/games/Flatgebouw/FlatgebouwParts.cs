using System.Numerics;
using Qor.Engine;
using Qor.Engine.UI;

namespace Qor.Games.Flatgebouw;

/// <summary>Scene distances of the building are in world units (y up); this many pixels make one.</summary>
public static class FlatUnits
{
    public const float PixelsPerUnit = 125;
}

/// <summary>
/// The building: its floors (its children, bottom first) rise and fall with the jump of the
/// figure, so the building scrolls under it; a floor that leaves at the bottom is put back on top.
/// </summary>
public sealed class Flatgebouw : Component
{
    public enum ActionState { IDLE = 0, MOVING = 1 }

    public Queue<SceneObject> floors = new();
    public float maxJumpHeight;
    public float overlapDistance = 0.05f;
    public float currentjumpHeight;
    public float floorHeight;
    public int numFloors;
    public float gravity = -9.8f;
    public float jumpSpeed = 6.8f;
    public bool hasDoneMaxJumpHeight;
    public float currentJumpSpeed;
    public BgParallaxer? bg;
    public int currentFloor;
    public int nrFloorsTotal = 20;
    public ActionState currentState = ActionState.IDLE;

    /// <summary>Sits on the top floor once no more floors come (the last floor is in place).</summary>
    public SceneObject? roof;

    /// <summary>The ground floor (its door) is drawn as an ordinary floor once it goes on top.</summary>
    public Sprite? upstairsSprite;

    /// <summary>Raised when a jump has landed on the next floor.</summary>
    public event Action? Landed;

    protected override void Start()
    {
        currentJumpSpeed = jumpSpeed;
        floors = new Queue<SceneObject>(Owner.Children);
        numFloors = floors.Count;
        if (numFloors == 0) return;
        var first = Owner.Children[0];
        floorHeight = first.Transform.WorldRect.Height / FlatUnits.PixelsPerUnit;
        if (numFloors > 1)
        {
            var y0 = UnitsY(first);
            var y1 = UnitsY(Owner.Children[1]);
            overlapDistance = Math.Abs(Math.Abs(Math.Abs(y1) - Math.Abs(y0)) - floorHeight);
        }
        maxJumpHeight = floorHeight - overlapDistance;
        Log.Info($"Flatgebouw: maxJumpHeight {maxJumpHeight:0.###}");
        PlaceRoof();
    }

    /// <summary>The height of an object in world units, y up.</summary>
    public static float UnitsY(SceneObject o) => -o.Transform.WorldPosition.Y / FlatUnits.PixelsPerUnit;

    public void NextFloor() => SetActionState(ActionState.MOVING);
    public void SetActionState(ActionState state) => currentState = state;
    public bool IsMoving() => currentState == ActionState.MOVING;
    public void SetNrFloorsTotal(int count) => nrFloorsTotal = count;
    public void SetBackgroundParallaxer(BgParallaxer? parallaxer) => bg = parallaxer;

    /// <summary>True while floors still go from the bottom to the top after a landing.</summary>
    public bool Recycling => currentFloor < nrFloorsTotal - numFloors + 1;

    protected override void Update()
    {
        if (currentState == ActionState.MOVING) Step(App.Clock.DeltaTime);
    }

    /// <summary>One physics step of the running jump.</summary>
    public void Step(float dt)
    {
        var v = currentJumpSpeed + gravity * dt;
        currentJumpSpeed = v;
        var s = v * dt;
        currentjumpHeight += s;
        if (currentjumpHeight >= maxJumpHeight) hasDoneMaxJumpHeight = true;
        var landed = false;
        if (hasDoneMaxJumpHeight && currentjumpHeight <= maxJumpHeight)
        {
            // Down on the next floor: the whole jump moves exactly one floor step.
            s += maxJumpHeight - currentjumpHeight;
            currentJumpSpeed = jumpSpeed;
            hasDoneMaxJumpHeight = false;
            currentjumpHeight = 0;
            currentState = ActionState.IDLE;
            if (Recycling) MoveBottomFloorToTop();
            currentFloor++;
            landed = true;
        }
        var down = new Vector2(0, s * FlatUnits.PixelsPerUnit);
        foreach (var floor in floors) floor.Transform.LocalPosition += down;
        bg?.MoveDown(s / 10);
        PlaceRoof();
        if (landed) Landed?.Invoke();
    }

    public void MoveBottomFloorToTop()
    {
        if (floors.Count == 0) return;
        var floor = floors.Dequeue();
        floor.Transform.LocalPosition -= new Vector2(0, numFloors * (floorHeight - overlapDistance) * FlatUnits.PixelsPerUnit);
        if (floor.Name == "Ground" && upstairsSprite != null && floor.GetComponent<Image>() is { } image) image.Sprite = upstairsSprite;
        floors.Enqueue(floor);
    }

    private void PlaceRoof()
    {
        if (roof == null || floors.Count == 0) return;
        var top = floors.Last();
        var r = top.Transform.WorldRect;
        roof.SetActive(!Recycling);
        roof.Transform.WorldPosition = new Vector2(r.Center.X, r.Y - roof.Transform.Size.Y / 2 + 8);
    }
}

/// <summary>The background behind the building, moved a tenth of the building's way for depth.</summary>
public sealed class BgParallaxer : Component
{
    public SceneObject? background;

    protected override void Awake() => background ??= Owner;

    /// <summary>Moves the background down by <paramref name="amount"/> world units.</summary>
    public void MoveDown(float amount)
    {
        if (background != null) background.Transform.LocalPosition += new Vector2(0, amount * FlatUnits.PixelsPerUnit);
    }
}

/// <summary>
/// A floor recycler by contact: an object whose rectangle starts to touch this one is moved up
/// by <see cref="numFloors"/> floors. For buildings without a jump of their own.
/// </summary>
public sealed class BgLooper : Component
{
    public int numFloors = 7;
    public float overlapDistance = 0.05f;

    /// <summary>The objects that can be moved, e.g. the floors of a building.</summary>
    public List<SceneObject> watched = new();

    private readonly HashSet<SceneObject> touching = new();

    protected override void LateUpdate()
    {
        var mine = Transform.WorldRect;
        foreach (var o in watched)
        {
            if (o.IsDestroyed) continue;
            var touches = mine.Overlaps(o.Transform.WorldRect);
            if (touches && touching.Add(o)) OnContactBegin(o);
            else if (!touches) touching.Remove(o);
        }
    }

    public void OnContactBegin(SceneObject other)
    {
        var height = other.Transform.WorldRect.Height / FlatUnits.PixelsPerUnit;
        other.Transform.LocalPosition -= new Vector2(0, numFloors * (height - overlapDistance) * FlatUnits.PixelsPerUnit);
    }
}

/// <summary>
/// The figure: stands at the place of one of the three word buttons and walks to the next one
/// at <see cref="horSpeed"/>; it faces the way it walks.
/// </summary>
public sealed class Player : Component
{
    public enum ActionState { MOVING = 0, IDLE = 1 }

    public SceneObject? leftBtn;
    public SceneObject? centerBtn;
    public SceneObject? rightBtn;
    public float horSpeed = 4;
    public SceneObject? target;
    public bool isFacingRight = true;
    public ActionState currentState = ActionState.IDLE;

    protected override void Start()
    {
        target = centerBtn;
        if (centerBtn != null) Transform.WorldPosition = new Vector2(centerBtn.Transform.WorldPosition.X, Transform.WorldPosition.Y);
    }

    protected override void Update()
    {
        if (currentState != ActionState.MOVING || target == null) return;
        var x = Transform.WorldPosition.X;
        var to = target.Transform.WorldPosition.X;
        var step = horSpeed * FlatUnits.PixelsPerUnit * App.Clock.DeltaTime;
        x = Math.Abs(to - x) <= step ? to : x + Math.Sign(to - x) * step;
        Transform.WorldPosition = new Vector2(x, Transform.WorldPosition.Y);
        if (x == to) currentState = ActionState.IDLE;
    }

    private bool At(SceneObject? place) => place != null && Math.Abs(place.Transform.WorldPosition.X - Transform.WorldPosition.X) < 0.5f;

    public bool CanMoveLeft() => !At(leftBtn);
    public bool CanMoveRight() => !At(rightBtn);

    public void MoveLeft()
    {
        if (!CanMoveLeft() || currentState != ActionState.IDLE) return;
        if (isFacingRight) Flip();
        target = At(rightBtn) ? centerBtn : leftBtn;
        currentState = ActionState.MOVING;
    }

    public void MoveRight()
    {
        if (!CanMoveRight() || currentState != ActionState.IDLE) return;
        if (!isFacingRight) Flip();
        target = At(leftBtn) ? centerBtn : rightBtn;
        currentState = ActionState.MOVING;
    }

    public void MoveCenter()
    {
        if (currentState != ActionState.IDLE) return;
        if ((At(leftBtn) && !isFacingRight) || (At(rightBtn) && isFacingRight)) Flip();
        target = centerBtn;
    }

    public void Flip()
    {
        isFacingRight = !isFacingRight;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(-s.X, s.Y);
    }

    public void SetActionState(ActionState state) => currentState = state;
    public bool IsMoving() => currentState == ActionState.MOVING;
}

/// <summary>Keeps its object at the figure's height plus <see cref="offsetY"/> (world units): the view follows the figure up and down.</summary>
public sealed class CameraTracksPlayer : Component
{
    public SceneObject? player;
    public float offsetY = 3.03f;

    // The layer the camera looks at moves the other way; the place it was built at is the rest place.
    private Vector2 rest;
    private float startY;

    protected override void Start()
    {
        if (player == null) throw new InvalidOperationException($"'{Owner.Name}': its scene builder gave it no player to follow.");
        rest = Transform.LocalPosition;
        startY = Flatgebouw.UnitsY(player) + offsetY;
    }

    protected override void LateUpdate()
    {
        if (player == null) return;
        var y = Flatgebouw.UnitsY(player) + offsetY;
        Transform.LocalPosition = rest + new Vector2(0, (y - startY) * FlatUnits.PixelsPerUnit);
    }
}
