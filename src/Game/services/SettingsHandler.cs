/*
 * Shows and hides the direct children of its object together: Awake collects and hides them, and
 * OnClick flips them along with isSettingsOpen.
 */
using PaintArena.Engine;

/// <summary>Opens and closes the settings panel; a touch outside the interface closes it.</summary>
public class SettingsHandler : Behaviour
{
    public bool isSettingsOpen;
    public List<GameObject> childList = new();

    protected override void Awake()
    {
        childList = new List<GameObject>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            child.SetActive(false);
            childList.Add(child);
        }
    }

    /// <summary>
    /// Paired with OnDisable; without the removal the event would go on calling a disabled panel.
    /// </summary>
    protected override void OnEnable() => TouchInput.OnFingerDown += OnFingerDown;
    protected override void OnDisable() => TouchInput.OnFingerDown -= OnFingerDown;

    public void OnClick()
    {
        foreach (var child in childList) child.SetActive(!isSettingsOpen);
        isSettingsOpen = !isSettingsOpen;
    }

    void OnFingerDown(Finger finger)
    {
        // OnClick toggles, so without the isSettingsOpen test an outside touch would open a closed
        // panel.
        if (isSettingsOpen && !TouchInput.PointOverGui(finger.ScreenPosition)) OnClick();
    }
}
