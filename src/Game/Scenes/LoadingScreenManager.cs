/*
 * Starts two independent routines in OnStart: one cycles pictures and tips without end, the other
 * fills the bar and then reveals the next button. They share no state, so a slideshow that ends
 * for lack of content does not hold up the bar. The next scene is requested only by GoToNextScene,
 * which OnNextButtonPressed calls.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// The loading screen: pictures and tips change every <see cref="imageChangeInterval"/> seconds
/// while the bar fills over <see cref="fakeLoadingDuration"/>; then the next button shows, and
/// pressing it opens <see cref="sceneToLoad"/>. The bar is timed, not a measure of work.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class LoadingScreenManager : Behaviour
{
    // UI Elements
    public Image? slideshowImage;
    public Label? tipText;
    public Slider? progressBar;
    public SceneObject? nextButton;

    // Slideshow Settings
    public Texture[] loadingImages = [];
    public string[] tips = [];
    public float imageChangeInterval = 2f;

    // Loading Settings
    public string sceneToLoad = "MainScene";
    public float fakeLoadingDuration = 5f;

    /// <summary>
    /// Both indexes are used before they advance, so a starting value must lie within its array.
    /// </summary>
    public int currentImageIndex;
    public int currentTipIndex;

    public void OnNextButtonPressed() => GoToNextScene();

    public void GoToNextScene() => World.Scenes.Load(sceneToLoad);

    protected override void OnStart()
    {
        nextButton?.SetActive(false);
        StartRoutine(ChangeSlideshow());
        StartRoutine(LoadSceneProgress());
    }

    private IEnumerable<Wait> ChangeSlideshow()
    {
        // An empty array would fail both at the indexing and at the modulo by its length.
        if (loadingImages.Length == 0 || tips.Length == 0)
        {
            Log.Warning($"{this}: the slideshow needs at least one picture and one tip");
            yield break;
        }

        while (true)
        {
            if (slideshowImage.IsAlive())
            {
                slideshowImage.Texture = loadingImages[currentImageIndex];
            }

            if (tipText.IsAlive())
            {
                tipText.Text = tips[currentTipIndex];
            }

            // Each index wraps on its own length: 3 pictures and 2 tips pair as 0-0, 1-1, 2-0,
            // 0-1, repeating after 6 steps.
            currentImageIndex = (currentImageIndex + 1) % loadingImages.Length;
            currentTipIndex = (currentTipIndex + 1) % tips.Length;
            yield return Wait.Seconds(imageChangeInterval);
        }
    }

    private IEnumerable<Wait> LoadSceneProgress()
    {
        var timer = 0f;
        // A duration of 0 skips the loop, so nothing is divided by zero and the button shows at
        // once.
        while (timer < fakeLoadingDuration)
        {
            timer += Time.DeltaTime;
            if (progressBar.IsAlive())
            {
                // The last frame can overshoot: 5.01 of 5 seconds gives 1.002, held to 1.
                progressBar.Value = Math.Clamp(timer / fakeLoadingDuration, 0f, 1f);
            }

            yield return Wait.NextFrame;
        }

        nextButton?.SetActive(true);
    }
}
