using Pebble;

namespace Quillo;

/// <summary>
/// The little scene the game opens on until the real scenes arrive: it switches the sound-effects
/// setting and shows its state, so the click button can be heard (or not).
/// </summary>
public sealed class DemoPanel : Component
{
    public Label? sfxLabel;
    public GameObject? ball;
    public GameObject? burst;

    protected override void OnStart() => ShowSetting();

    /// <summary>Flips "SFX" between "ON" and "OFF"; any other stored value becomes "ON".</summary>
    public void ToggleSound()
    {
        var on = Prefs.GetString(ResourceManager.SOUND_EFFECT) == "ON";
        Prefs.SetString(ResourceManager.SOUND_EFFECT, on ? "OFF" : "ON");
        ShowSetting();
    }

    /// <summary>Sparks on the ball and a hop into the air; each burst goes away a second later.</summary>
    public void Burst()
    {
        if (ball is null || burst is null) return;
        var copy = GameObject.Instantiate(burst, ball.Transform.Position, 0f);
        GameObject.Destroy(copy, 1f);
        if (ball.GetComponent<Rigidbody2D>() is { } body) body.Velocity = new System.Numerics.Vector2(body.Velocity.X, 9f);
    }

    private void ShowSetting()
    {
        var value = Prefs.GetString(ResourceManager.SOUND_EFFECT);
        if (sfxLabel is not null) sfxLabel.Text = "Sound effects: " + (value.Length == 0 ? "not set" : value);
    }
}
