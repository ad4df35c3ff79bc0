using System.Globalization;
using System.Numerics;
using Pebble;

namespace Quillo;

/// <summary>
/// The ball. It prepares itself when a level starts, moves and spins from the player's input, tells
/// the camera when it rests, and reacts to what it runs into: pickups, the finish line and the camera.
/// </summary>
public sealed partial class PlayerScript : Component
{
    public static PlayerScript? instance;

    /// <summary>Sideways speed in units per second, and the spin per fixed step in degrees.</summary>
    public float speed;
    public GameObject? breakParticle;
    public GameObject? diamondParticle;
    public GameObject? winParticle;
    public GameObject? rateUsPanel;
    private Rigidbody2D? rb;
    private float moveInput;
    public int currentBallIndex;
    public Sprite?[] balls = [];
    public bool inputEnable;
    public Color[] particleColor = [];
    public bool makeCameraDown;
    public bool playedOnce;
    public Vector3 lastPos;

    private Timer.Task? _hideLoadingPanel;

    protected override void OnStart()
    {
        if (!instance.Exists()) instance = this;
        HomeScript.instance?.RequestNextMissionInterstitial();
        WireRatePanel();
        rb = GetComponent<Rigidbody2D>();
        if (rb is null) Debug.Log("The ball has no Rigidbody2D: it cannot be moved by input");
        WarnIfMissing(breakParticle, "breakParticle");
        WarnIfMissing(diamondParticle, "diamondParticle");
        WarnIfMissing(winParticle, "winParticle");
        currentBallIndex = Prefs.GetInt(ResourceManager.CurrentSelectedBall);

        var hasSprite = (uint)currentBallIndex < (uint)balls.Length;
        var own = Palette(currentBallIndex);
        var hasColor = own is not null;
        if (hasSprite && GetComponent<SpriteRenderer>() is { } look) look.Sprite = balls[currentBallIndex];
        if (own is { } color) SetBurstColor(breakParticle, color);
        // One line for a ball the scene does not know, whichever of its sprite and colour is missing.
        if (!hasSprite || !hasColor)
            Debug.Log($"The play scene has no {(hasSprite ? "particle colour" : hasColor ? "sprite" : "sprite or particle colour")} for ball {currentBallIndex}: the ball keeps the scene's look and its bursts the template's colour");

        LevelNumbers.Repair();
        Prefs.Group(static () =>
        {
            Prefs.SetInt(ResourceManager.LevelDiamond, 0);
            Prefs.SetInt(ResourceManager.LevelPlatForm, 0);
            Prefs.SetInt(ResourceManager.LevelCircleBaring, 0);
            Prefs.SetInt(ResourceManager.LevelCrossObject, 0);
            Prefs.SetInt(ResourceManager.LevelHexagon, 0);
        });
        Debug.Log("level---" + Prefs.GetInt(ResourceManager.Level).ToString(CultureInfo.InvariantCulture));

        playedOnce = false;
        inputEnable = false;
        CheckRatePrompt();
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape)) App.Current.LoadScene("HomeScene");

        if (inputEnable && rb is not null)
        {
            makeCameraDown = false;
            moveInput = Input.GetAxis("Horizontal");
            rb.Velocity = new Vector2(moveInput * speed, rb.Velocity.Y);
        }

        if (rb is not null && Vectors.Equal(rb.Velocity, Vector2.Zero) && playedOnce) makeCameraDown = true;
    }

    protected override void OnFixedUpdate()
    {
        var results = levelUiManager.instance;
        if (results.Exists()) AdGatedTransition.SafetyHide(this, results.adsLoadingPanel, _hideLoadingPanel ??= HideLoadingPanel);

        var touches = Input.TouchCount;
        if (touches > 0 && inputEnable)
        {
            makeCameraDown = false;
            playedOnce = true;
            // Half the screen width in whole pixels: on a 1081-pixel screen a touch at 540 is on neither side.
            var h = (float)(Screen.Width / 2);
            for (var i = 0; i < touches; i++)
            {
                GameObject.Find("StartMsgImages")?.SetActive(false);
                var x = Input.GetTouch(i).Position.X;
                if (x < h) Push(-1f, speed);
                else if (x > h) Push(1f, -speed);
            }
        }
        else if (touches == 0)
        {
            if (Vectors.Equal(Transform.Position, lastPos) && playedOnce) makeCameraDown = true;
        }

        var message = GameObject.Find("ConnectionText")?.GetComponent<Label>();
        if (message is not null && message.Text != "") Timer.Schedule(this, 2f, ClearMessage);
    }

    /// <summary>Moves the ball sideways in world axes by <paramref name="direction"/> × dt × <see cref="speed"/> and spins it.</summary>
    private void Push(float direction, float degrees)
    {
        Transform.Translate(new Vector3(direction, 0f, 0f) * (Time.DeltaTime * speed));
        Transform.Rotate(degrees);
    }

    private static void ClearMessage()
    {
        if (GameObject.Find("ConnectionText")?.GetComponent<Label>() is { } label) label.Text = "";
    }

    /// <summary>The right on-screen play button: a ten-fold push and spin to the right.</summary>
    public void RightPlayButtonController()
    {
        if (!inputEnable) return;
        Transform.Translate(new Vector3(1f, 0f, 0f) * (Time.DeltaTime * speed * 10f));
        Transform.Rotate(speed * -10f);
        lastPos = Transform.Position;
    }

    /// <summary>The left on-screen play button: a ten-fold push and spin to the left.</summary>
    public void LeftPlayButtonController()
    {
        if (!inputEnable) return;
        Transform.Translate(new Vector3(-1f, 0f, 0f) * (Time.DeltaTime * speed * 10f));
        Transform.Rotate(speed * 10f);
        lastPos = Transform.Position;
    }

    private static void WarnIfMissing(GameObject? template, string field)
    {
        if (template is null) Debug.Log($"The ball has no {field} template: that burst will not show");
    }

    private static void HideLoadingPanel()
    {
        if (levelUiManager.instance.Exists()) levelUiManager.instance.adsLoadingPanel?.SetActive(false);
    }

    /// <summary>The victory panel's next-level button, through the next-mission interstitial: the won level already advanced "SelectLevel".</summary>
    public void onNextButtonClick()
    {
        SoundManager.instance?.PlaySound("ButtonClick");
        var panel = levelUiManager.instance.Exists() ? levelUiManager.instance.adsLoadingPanel : null;
        AdGatedTransition.Run(panel, this, InterstitialPlacement.NextMission, AdGatedTransition.LoadPlayScene);
    }
}
