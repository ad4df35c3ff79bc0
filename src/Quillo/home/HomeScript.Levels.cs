using System.Globalization;
using Pebble;

namespace Quillo;

/// <summary>
/// The home controller's level select: the grid of numbered level buttons, built afresh at every
/// start-up from the stored levels, and the start control that plays the stored level.
/// </summary>
public sealed partial class HomeScript
{
    private static readonly Color Selected = new(1f, 0f, 0f, 1f);
    private static readonly Color SelectedText = new(1f, 1f, 1f, 1f);
    private static readonly Color LockedText = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color PressedText = new(0f, 0f, 0f, 1f);

    /// <summary>Template of one level button: a button with its background image on the root and its number on child 0.</summary>
    public GameObject? prefabButton;

    /// <summary>The parent of the level buttons; its own layout arranges them.</summary>
    public RectTransform? ParentPanel;

    public int numOfLevel;

    /// <summary>The level button created last: after start-up, the button of level <see cref="numOfLevel"/>.</summary>
    public GameObject? prefabBtnObj;

    /// <summary>The grid's buttons by level number (index 0 is level 1).</summary>
    private readonly List<GameObject> _levelButtons = new();

    internal IReadOnlyList<GameObject> LevelButtons => _levelButtons;

    /// <summary>One button per level, numbered from 1, coloured by the stored levels as they are now.</summary>
    private void BuildLevelGrid()
    {
        _levelButtons.Clear();
        if (prefabButton is null || ParentPanel is null) return;
        for (var i = 1; i <= numOfLevel; i++)
        {
            prefabBtnObj = GameObject.Instantiate(prefabButton);
            // Named by level, so testers and scripts can point at "Level7".
            prefabBtnObj.Name = "Level" + i.ToString(CultureInfo.InvariantCulture);
            prefabBtnObj.Transform.SetParent(ParentPanel.Transform, keepWorldPosition: false);
            prefabBtnObj.Transform.LocalScale = new System.Numerics.Vector3(1.2f, 1.2f, 1.2f);
            _levelButtons.Add(prefabBtnObj);

            var button = prefabBtnObj.GetComponent<Button>();
            var number = prefabBtnObj.Transform.ChildAt(0)?.GameObject.GetComponent<Label>();
            if (button is null || number is null)
            {
                Debug.Log($"The level button template {prefabButton.Name} needs a button with a label on child 0");
                continue;
            }
            number.Text = i.ToString(CultureInfo.InvariantCulture);
            Debug.Log("buttonText--" + number.Text);
            var textIndex = int.Parse(number.Text, NumberStyles.None, CultureInfo.InvariantCulture);
            button.OnClick.AddListener(() => ButtonClicked(textIndex));

            var firstLabel = prefabBtnObj.GetComponentInChildren<Label>(includeInactive: true);
            if (Prefs.GetInt(ResourceManager.SelectLevel) == textIndex)
            {
                if (prefabBtnObj.GetComponent<Image>() is { } background) background.Color = Selected;
                if (firstLabel is not null) firstLabel.Color = SelectedText;
            }
            else if (Prefs.GetInt(ResourceManager.TotalUnlockLevel) < textIndex)
            {
                Debug.Log("if");
                if (firstLabel is not null) firstLabel.Color = LockedText;
                button.Interactable = false;
            }
            else
            {
                Debug.Log("else");
                button.Interactable = true;
            }
        }
    }

    /// <summary>
    /// A level button: an unlocked level becomes the level to play and the play scene opens, through
    /// the mission-select interstitial when online. A locked one does nothing at all.
    /// </summary>
    private void ButtonClicked(int textIndex)
    {
        if (Prefs.GetInt(ResourceManager.TotalUnlockLevel) < textIndex) return;
        SoundManager.instance?.PlaySound("ButtonClick");
        // The tapped number turns dark while the play scene is on its way: the player sees which
        // level is starting through the loading panel's second.
        if ((uint)(textIndex - 1) < (uint)_levelButtons.Count && _levelButtons[textIndex - 1].GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Color = PressedText;
        // Both level numbers reach the disk together, or a kill between them would leave them apart.
        Prefs.Group(() =>
        {
            Prefs.SetInt(ResourceManager.SelectLevel, textIndex);
            Prefs.SetInt(ResourceManager.Level, Prefs.GetInt(ResourceManager.SelectLevel));
        });
        AdGatedTransition.Run(adsLoadingPanel, this, InterstitialPlacement.MissionSelect, AdGatedTransition.LoadPlayScene);
    }

    /// <summary>The start control: plays the stored level, through the retry-button interstitial.</summary>
    public void onTapToStart()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        AdGatedTransition.Run(adsLoadingPanel, this, InterstitialPlacement.RetryButton, AdGatedTransition.LoadPlayScene);
    }
}
