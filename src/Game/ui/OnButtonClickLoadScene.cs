using System.Collections;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Reloads the active scene when its button is pressed: a retry, or the next level since
/// the level number lives in the save file.</summary>
public class OnButtonClickLoadScene : Behaviour
{
    public Button m_Button;

    protected override void Start()
    {
        m_Button = GetComponent<Button>();
        m_Button.onClick.AddListener(OnClick);
    }

    public void OnClick() => SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
}
