using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>A button of a row of choices (a mode, a category, a My Work filter): its marker shows it is the selected one.</summary>
public sealed class Choice : Component
{
    /// <summary>The marker shown while this choice is selected; set by the layout.</summary>
    public GameObject marker = null!;

    /// <summary>Shows or hides the marker of a choice button.</summary>
    public static void Mark(GameObject button, bool selected) => button.GetComponent<Choice>()?.marker.SetActive(selected);
}
