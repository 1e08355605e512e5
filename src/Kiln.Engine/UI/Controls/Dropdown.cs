/*
 * Keeps a chosen index into a list of options and shows that option in the caption. Show builds
 * two temporary objects, a blocker under the root canvas and a list copied from the template, and
 * Hide destroys both. A click on an item goes through OnSelectItem, which sets the value and then
 * closes; a click on the blocker, a cancel or disabling the component closes without choosing.
 */
using KilnEngine.Rendering;
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>
/// A choice among options: the caption shows the chosen option; a click opens a list made from the (inactive)
/// template, one copy of the template's item toggle per option, over a blocker that closes it when clicked
/// elsewhere; choosing an item sets <see cref="value"/> and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    [Serializable]
    public class OptionData
    {
        public OptionData() { }
        public OptionData(string? text) => this.text = text;
        public OptionData(string? text, Sprite? image) { this.text = text; this.image = image; }
        public string? text;
        public Sprite? image;
    }

    [Serializable]
    public class DropdownEvent : Signal<int>;

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private int m_Value;
    /// <summary>
    /// Set together with _blocker by Show and cleared by Hide; null while the list is closed.
    /// </summary>
    private GameObject? _list;
    private GameObject? _blocker;

    public RectTransform? template;
    public KilnEngine.UI.Text? captionText;
    public Image? captionImage;
    public KilnEngine.UI.Text? itemText;
    public Image? itemImage;
    public List<OptionData> options = [];
    public float alphaFadeSpeed = 0.15f;
    public DropdownEvent onValueChanged = new();

    /// <summary>
    /// The alive check makes a list that was destroyed elsewhere count as closed, so Show can open
    /// a new one.
    /// </summary>
    public bool IsExpanded => _list is not null && EngineObject.IsAlive(_list);

    public int value { get => m_Value; set => Set(value, true); }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool sendCallback)
    {
        // The empty case is handled apart because Math.Clamp throws when the maximum, here -1, is
        // below the minimum. With three options an input of 7 becomes 2.
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        // Choosing the current option again redraws the caption, since its text may have changed,
        // but raises no event.
        if (v == m_Value && options.Count > 0) { RefreshShownValue(); return; }
        m_Value = v;
        RefreshShownValue();
        if (sendCallback) onValueChanged?.Invoke(m_Value);
    }

    public void RefreshShownValue()
    {
        // The index is a saved field and the options are a public list, so they can disagree; an
        // index out of range shows an empty caption.
        var data = options.Count > 0 && m_Value >= 0 && m_Value < options.Count ? options[m_Value] : null;
        if (captionText is not null && EngineObject.IsAlive(captionText)) captionText.text = data?.text ?? "";
        if (captionImage is not null && EngineObject.IsAlive(captionImage))
        {
            captionImage.sprite = data?.image;
            captionImage.enabled = data?.image is not null;
        }
    }

    public void AddOptions(List<OptionData> added)
    {
        options.AddRange(added);
        RefreshShownValue();
    }

    public void AddOptions(List<string> added) => AddOptions(added.Select(t => new OptionData(t)).ToList());

    public void AddOptions(List<Sprite> added) => AddOptions(added.Select(s => new OptionData(null, s)).ToList());

    public void ClearOptions()
    {
        options.Clear();
        // Written to the field directly, so clearing does not raise onValueChanged.
        m_Value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == InputButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded || template is null || !EngineObject.IsAlive(template)) return;
        var root = UIComponents.InParents<Canvas>(gameObject)?.rootCanvas;
        if (root is null) return;

        _blocker = new GameObject("Blocker", typeof(RectTransform));
        var blockerRect = (RectTransform)_blocker.transform;
        // Parented to the root canvas and stretched over it by the anchors below, so that it
        // covers the whole UI and not just the dropdown's own parent.
        blockerRect.SetParent(root.transform, false);
        blockerRect.anchorMin = Vector2.zero;
        blockerRect.anchorMax = Vector2.one;
        blockerRect.sizeDelta = Vector2.zero;
        var blockerCanvas = _blocker.AddComponent<Canvas>();
        blockerCanvas.overrideSorting = true;
        // One below the list's 30000, so the blocker sorts beneath the list but above canvases
        // with lower orders on its layer.
        blockerCanvas.sortingOrder = 29999;
        _blocker.AddComponent<GraphicRaycaster>();
        _blocker.AddComponent<Image>().color = Color.clear;
        _blocker.AddComponent<Button>().onClick.AddListener(Hide);

        _list = EngineObject.Instantiate(template.gameObject, template.parent, false);
        _list.Name = "Dropdown List";
        _list.SetActive(true);
        var listCanvas = UIComponents.First<Canvas>(_list) ?? _list.AddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = 30000;
        if (UIComponents.First<GraphicRaycaster>(_list) is null) _list.AddComponent<GraphicRaycaster>();

        var itemToggle = _list.GetComponentInChildren<Toggle>(true);
        if (itemToggle is null) return;
        var item = itemToggle.gameObject;
        var itemParent = item.transform.parent!;
        // The item inside the copied list serves only as the pattern for the rows; left active it
        // would show as an extra one.
        item.SetActive(false);
        for (int i = 0; i < options.Count; i++)
        {
            var copy = EngineObject.Instantiate(item, itemParent, false);
            copy.Name = $"Item {i}: {options[i].text}";
            copy.SetActive(true);
            var label = copy.GetComponentInChildren<KilnEngine.UI.Text>(true);
            if (label is not null) label.text = options[i].text ?? "";
            // itemImage belongs to the template, not to this copy, so the matching icon is found
            // by name. The row's own object is left out, which keeps an Image on it from being
            // taken for the icon.
            var icon = copy.GetComponentsInChildren<Image>(true).FirstOrDefault(img => img.gameObject != copy && itemImage is not null && img.Name == itemImage.Name);
            if (icon is not null) icon.sprite = options[i].image;
            var toggle = copy.GetComponent<Toggle>()!;
            // Marks the current option before the listener is added and without notifying, so
            // building the list cannot select an item and close it.
            toggle.SetIsOnWithoutNotify(i == m_Value);
            // A for loop has one variable for all its rounds; without this copy the listeners
            // would all pass options.Count.
            int index = i;
            // Ignores the toggle's new state, so clicking the chosen item, which switches it off,
            // still closes the list.
            toggle.onValueChanged.AddListener(_ => OnSelectItem(index));
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is not null) EngineObject.Destroy(_list);
        if (_blocker is not null) EngineObject.Destroy(_blocker);
        _list = null;
        _blocker = null;
    }

    private void OnSelectItem(int index)
    {
        // Listeners of onValueChanged run here, while the list is still open.
        value = index;
        Hide();
    }

    protected override void OnStart()
    {
        if (template is not null && EngineObject.IsAlive(template)) template.gameObject.SetActive(false);
        RefreshShownValue();
    }

    protected override void OnDisabled()
    {
        // The list and blocker are not children of this object, so they would stay on screen if it
        // were disabled while open.
        Hide();
        base.OnDisabled();
    }
}
