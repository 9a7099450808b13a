namespace Kunaido.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill box (or a filled
/// image's fill amount) and a handle, and set by pressing or dragging along it with the primary button.
/// The value is always kept inside the range; it changes listeners only when it really changes.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValueField;
    private float maxValueField = 1f;
    private bool wholeNumbersField;
    private float valueField;
    private Vector2 pressOffset;

    /// <summary>Stretched from the start of the range to the value; a filled image here has its fill amount set instead.</summary>
    public RectTransform? fillRect;

    /// <summary>Placed at the value; pressing on it drags without jumping.</summary>
    public RectTransform? handleRect;

    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>Runs with the new value whenever it changes through <see cref="value"/>, the range or the pointer.</summary>
    public ActionList<float> onValueChanged = new();

    public float minValue
    {
        get => minValueField;
        set
        {
            if (!float.IsFinite(value) || value == minValueField) return;
            minValueField = value;
            Set(valueField, true);
        }
    }

    public float maxValue
    {
        get => maxValueField;
        set
        {
            if (!float.IsFinite(value) || value == maxValueField) return;
            maxValueField = value;
            Set(valueField, true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => wholeNumbersField;
        set
        {
            if (value == wholeNumbersField) return;
            wholeNumbersField = value;
            Set(valueField, true);
        }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 at the minimum (0 for an empty range).</summary>
    public float normalizedValue
    {
        get
        {
            float span = maxValueField - minValueField;
            return span == 0f ? 0f : Math.Clamp((valueField - minValueField) / span, 0f, 1f);
        }
        set => this.value = minValueField + (maxValueField - minValueField) * (float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private void Set(float input, bool notify)
    {
        float v = float.IsNaN(input) ? minValueField : input;
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        if (v == valueField) return;
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!eventData.IsPrimary || !IsInteractable()) return;
        pressOffset = Vector2.Zero;
        if (handleRect != null && handleRect.gameObject.activeInHierarchy && handleRect.ContainsScreenPoint(eventData.position)
            && handleRect.ScreenToCanvas(eventData.position, out var local))
            pressOffset = local - handleRect.canvasRect.center;
        else UpdateDrag(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !IsInteractable()) return;
        UpdateDrag(eventData.position);
    }

    private void UpdateDrag(Vector2 screenPoint)
    {
        var track = Track();
        if (!track.ScreenToCanvas(screenPoint, out var p)) return;
        var box = track.canvasRect;
        int axis = Axis;
        float length = axis == 0 ? box.width : box.height;
        if (!(length > 0)) return;
        float along = (axis == 0 ? p.X - pressOffset.X - box.x : p.Y - pressOffset.Y - box.y) / length;
        along = Math.Clamp(along, 0f, 1f);
        normalizedValue = Reversed ? 1f - along : along;
    }

    /// <summary>The box the value runs along: the handle's parent, else the fill's parent, else the slider's own.</summary>
    private RectTransform Track()
    {
        if (handleRect?.transform.parent?.gameObject.GetComponent<RectTransform>() is { } h) return h;
        if (fillRect?.transform.parent?.gameObject.GetComponent<RectTransform>() is { } f) return f;
        return RectTransform.Require(gameObject);
    }

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = Axis;
        bool reversed = Reversed;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (fillRect.GetComponent<Image>() is { type: ImageType.Filled } image && image.fillMethod != FillMethod.Radial360)
            {
                image.fillAmount = n;
                image.fillMethod = axis == 0 ? FillMethod.Horizontal : FillMethod.Vertical;
                image.fillOrigin = reversed ? 1 : 0;
            }
            else if (reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }
}
