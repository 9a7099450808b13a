namespace Kunaido.Engine.UI;

/// <summary>
/// A scroll list: dragging moves <see cref="content"/> inside <see cref="viewport"/> (clipped to it), and
/// once let go the content glides on and slows down, or springs back if it was pulled past an end.
/// Movement runs on real time, so a paused game still scrolls. Positions are in the content's parent's
/// canvas units; the normalized position is 0 at the bottom (left) end and 1 at the top (right).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Below this speed (canvas units a second) the glide stops.</summary>
    private const float RestSpeed = 1f;

    public RectTransform? content;

    /// <summary>The visible window; the scroll list's own box when none is set. It gets a <see cref="RectMask"/> if it has none.</summary>
    public RectTransform? viewport;

    public bool horizontal;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back from past an end.</summary>
    public float elasticity = 0.1f;

    public bool inertia = true;

    /// <summary>Fraction of its speed a gliding content keeps after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Runs with the normalized position whenever the content moves.</summary>
    public ActionList<Vector2> onValueChanged = new();

    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool hasPrevious;
    private int dragPointer = int.MinValue;
    private Vector2 glideFrom, glideTo;
    private float glideTime, glideDuration;
    private bool gliding;
    private RectTransform? maskedView;

    /// <summary>Canvas units a second.</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging { get; private set; }

    public RectTransform viewRect => viewport ?? RectTransform.Require(gameObject);

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>Stops the glide, the spring and any scripted scroll where the content stands.</summary>
    public void StopMovement()
    {
        velocity = Vector2.Zero;
        gliding = false;
    }

    /// <summary>
    /// Scrolls so that the centre of <paramref name="item"/> (somewhere under the content) comes to
    /// <paramref name="viewportFraction"/> of the viewport (0 bottom or left, 1 top or right), without going
    /// past the ends; over <paramref name="seconds"/> of real time, or at once.
    /// </summary>
    public void ScrollTo(RectTransform item, float viewportFraction = 0.5f, float seconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (content == null) return;
        var view = viewRect.canvasRect;
        var want = view.PointAt(new Vector2(viewportFraction, viewportFraction));
        var delta = Masked(want - item.canvasRect.center);
        var target = content.anchoredPosition + delta;
        target += CalculateOffset(target - content.anchoredPosition, ignoreUnrestricted: true);
        Move(target, seconds);
    }

    /// <summary>Scrolls to a normalized position over <paramref name="seconds"/> of real time (at once for 0).</summary>
    public void ScrollTo(Vector2 normalized, float seconds)
    {
        if (content == null) return;
        var start = content.anchoredPosition;
        normalizedPosition = normalized;
        var target = content.anchoredPosition;
        content.anchoredPosition = start;
        Move(target, seconds);
    }

    private void Move(Vector2 target, float seconds)
    {
        if (content == null) return;
        velocity = Vector2.Zero;
        if (!(seconds > 0))
        {
            gliding = false;
            SetContentPosition(target);
            return;
        }
        gliding = true;
        glideFrom = content.anchoredPosition;
        glideTo = target;
        glideTime = 0f;
        glideDuration = seconds;
    }

    /// <summary>Gives the viewport a mask once it is known (builders often set it after adding the list).</summary>
    private void EnsureMask()
    {
        var view = viewRect;
        if (view == maskedView) return;
        maskedView = view;
        if (view.GetComponent<RectMask>() == null) view.gameObject.AddComponent<RectMask>();
    }

    protected internal override void OnDisable()
    {
        isDragging = false;
        dragPointer = int.MinValue;
        StopMovement();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (!eventData.IsPrimary) return;
        // A touch catches the list where it is.
        StopMovement();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || content == null || !isActiveAndEnabled) return;
        if (!PointerInContentFrame(eventData.pressPosition, out pointerStart)) return;
        StopMovement();
        contentStart = content.anchoredPosition;
        isDragging = true;
        dragPointer = eventData.pointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragging || eventData.pointerId != dragPointer || content == null) return;
        if (!PointerInContentFrame(eventData.position, out var local)) return;
        var position = contentStart + Masked(local - pointerStart);
        var offset = CalculateOffset(position - content.anchoredPosition);
        if (movementType == ScrollMovementType.Clamped) position += offset;
        else if (movementType == ScrollMovementType.Elastic)
        {
            var viewSize = viewRect.canvasRect.size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X) - offset.X;
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y) - offset.Y;
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != dragPointer) return;
        isDragging = false;
        dragPointer = int.MinValue;
    }

    /// <summary>Canvas pixels one notch of the mouse wheel scrolls.</summary>
    public float scrollSensitivity = 120f;

    /// <summary>The mouse wheel scrolls the list under the pointer when nothing stands over it there.</summary>
    private void Wheel()
    {
        var input = World.Input;
        var notches = input.mouseScrollDelta;
        if (notches == Vector2.Zero || content == null || isDragging || !input.TouchIsMouse) return;
        var hit = EventSystem.current?.Raycast(input.mousePosition);
        if (hit == null || !hit.transform.IsChildOf(transform)) return;
        // Turning the wheel towards the player reads further down the list; a sideways wheel moves a row.
        var delta = new Vector2(notches.X, -notches.Y);
        if (vertical && !horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta = new Vector2(0, delta.X);
        if (horizontal && !vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta = new Vector2(delta.Y, 0);
        StopMovement();
        var target = content.anchoredPosition + Masked(delta * scrollSensitivity);
        target += CalculateOffset(target - content.anchoredPosition, ignoreUnrestricted: true);
        SetContentPosition(target);
    }

    protected internal override void LateUpdate()
    {
        EnsureMask();
        if (content == null) return;
        Wheel();
        float dt = World.Time.unscaledDeltaTime;
        if (!(dt > 0)) return;
        var position = content.anchoredPosition;

        if (gliding && !isDragging)
        {
            glideTime += dt;
            float t = Math.Clamp(glideTime / glideDuration, 0f, 1f);
            float eased = 1f - (1f - t) * (1f - t);
            SetContentPosition(Vector2.Lerp(glideFrom, glideTo, eased));
            if (t >= 1f) gliding = false;
        }
        else if (!isDragging)
        {
            var offset = CalculateOffset(Vector2.Zero);
            if (offset != Vector2.Zero || velocity != Vector2.Zero)
            {
                var v = velocity;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = axis == 0 ? offset.X : offset.Y;
                    float speed = axis == 0 ? v.X : v.Y;
                    float p = axis == 0 ? position.X : position.Y;
                    if (movementType == ScrollMovementType.Elastic && off != 0)
                    {
                        p = SmoothDamp(p, p + off, ref speed, MathF.Max(elasticity, 1e-3f), dt);
                        if (MathF.Abs(speed) < RestSpeed) speed = 0;
                    }
                    else if (inertia)
                    {
                        speed *= MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                        if (MathF.Abs(speed) < RestSpeed) speed = 0;
                        p += speed * dt;
                    }
                    else speed = 0;
                    if (axis == 0) { position.X = p; v.X = speed; }
                    else { position.Y = p; v.Y = speed; }
                }
                velocity = Masked(v);
                if (movementType == ScrollMovementType.Clamped)
                {
                    var clamp = CalculateOffset(position - content.anchoredPosition);
                    position += clamp;
                    if (clamp.X != 0) velocity = velocity with { X = 0 };
                    if (clamp.Y != 0) velocity = velocity with { Y = 0 };
                }
                SetContentPosition(position);
            }
        }
        else if (inertia && hasPrevious)
        {
            var moved = (content.anchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, Masked(moved), MathF.Min(1f, dt * 10f));
        }

        if (!hasPrevious || content.anchoredPosition != previousPosition) onValueChanged.Invoke(normalizedPosition);
        previousPosition = content.anchoredPosition;
        hasPrevious = true;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (content == null) return;
        var p = content.anchoredPosition;
        if (!horizontal) position.X = p.X;
        if (!vertical) position.Y = p.Y;
        content.anchoredPosition = position;
    }

    private Vector2 Masked(Vector2 v) => new(horizontal ? v.X : 0f, vertical ? v.Y : 0f);

    /// <summary>The screen point in the frame the content's anchored position is measured in.</summary>
    private bool PointerInContentFrame(Vector2 screen, out Vector2 local)
    {
        local = default;
        var frame = content?.transform.parent?.gameObject.GetComponent<RectTransform>();
        return frame != null && frame.ScreenToCanvas(screen, out local);
    }

    /// <summary>The content's box padded to the viewport's size where it is smaller, placed by its pivot.</summary>
    private void Bounds(out Rect view, out Vector2 contentMin, out Vector2 contentMax)
    {
        view = viewRect.canvasRect;
        var box = content!.canvasRect;
        contentMin = box.min;
        contentMax = box.max;
        var excess = view.size - box.size;
        var pivot = content.pivot;
        if (excess.X > 0)
        {
            contentMin.X -= excess.X * pivot.X;
            contentMax.X += excess.X * (1 - pivot.X);
        }
        if (excess.Y > 0)
        {
            contentMin.Y -= excess.Y * pivot.Y;
            contentMax.Y += excess.Y * (1 - pivot.Y);
        }
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to cover the viewport.</summary>
    private Vector2 CalculateOffset(Vector2 delta, bool ignoreUnrestricted = false)
    {
        if (content == null || (movementType == ScrollMovementType.Unrestricted && !ignoreUnrestricted)) return Vector2.Zero;
        Bounds(out var view, out var min, out var max);
        min += delta;
        max += delta;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            if (min.X > view.xMin) offset.X = view.xMin - min.X;
            else if (max.X < view.xMax) offset.X = view.xMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < view.yMax) offset.Y = view.yMax - max.Y;
            else if (min.Y > view.yMin) offset.Y = view.yMin - min.Y;
        }
        return offset;
    }

    private float Normalized(int axis)
    {
        if (content == null) return 0f;
        AxisSpan(axis, out float viewMin, out float cMin, out float span);
        if (span <= 1e-4f) return viewMin > cMin ? 1f : 0f;
        return (viewMin - cMin) / span;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content == null || float.IsNaN(value)) return;
        AxisSpan(axis, out float viewMin, out float cMin, out float span);
        float delta = viewMin - value * MathF.Max(0f, span) - cMin;
        if (MathF.Abs(delta) < 1e-4f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += delta;
        else p.Y += delta;
        content.anchoredPosition = p;
    }

    /// <summary>On one axis (0 = x): the viewport's low edge, the content's, and how much longer the content is than the viewport.</summary>
    private void AxisSpan(int axis, out float viewMin, out float contentMin, out float span)
    {
        Bounds(out var view, out var min, out var max);
        viewMin = axis == 0 ? view.xMin : view.yMin;
        contentMin = axis == 0 ? min.X : min.Y;
        span = axis == 0 ? max.X - min.X - view.width : max.Y - min.Y - view.height;
    }

    /// <summary>How far content pulled <paramref name="overStretch"/> past an end is drawn: less and less, never a whole viewport.</summary>
    private static float RubberDelta(float overStretch, float viewSize)
    {
        if (!(viewSize > 0)) return 0f;
        return (1f - 1f / (MathF.Abs(overStretch) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>A critically damped approach to <paramref name="target"/> taking about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        return target + (change + temp) * decay;
    }
}
