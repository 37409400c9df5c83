/*
 * Checks the loading overlay from its label up to a whole scene load. The first tests pass numbers
 * straight through Fraction and ProgressText; the last clones the template, lets it load a
 * registered scene and watches the bar frame by frame until the clone is gone.
 */
using Morvane.Engine;

namespace Morvane.Tests.Services;

public class LoadingTests
{
    /// <summary>
    /// The fraction is progress divided by 0.9 and held between 0 and 1: 0.3 gives 0.333 and so
    /// 33%, while 1 stays at 100% and -0.2 at 0%.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading...0%")]
    [InlineData(0.3f, "Loading...33%")]
    [InlineData(0.45f, "Loading...50%")]
    [InlineData(0.9f, "Loading...100%")]   // the engine stops at 0.9 until the scene activates
    [InlineData(1f, "Loading...100%")]
    [InlineData(-0.2f, "Loading...0%")]
    public void The_label_shows_the_load_as_a_whole_percentage_of_the_first_ninety(float progress, string expected)
    {
        using var w = new GameTestWorld();
        Assert.Equal(expected, Loading.ProgressText(Loading.Fraction(progress)));
    }

    /// <summary>
    /// A language without a table, such as Klingon, falls back to the English label.
    /// </summary>
    [Theory]
    [InlineData("Spanish", "Cargando...100%")]
    [InlineData("German", "Laden...100%")]
    [InlineData("French", "Chargement...100%")]
    [InlineData("Klingon", "Loading...100%")]
    public void The_label_follows_the_language_of_the_settings(string language, string expected)
    {
        using var w = new GameTestWorld();
        Settings.language = language;
        Assert.Equal(expected, Loading.ProgressText(1f));
    }

    [Fact]
    public void A_copy_of_the_template_loads_by_build_index_fills_its_bar_and_removes_itself()
    {
        using var w = new GameTestWorld();
        w.World.Scenes.Register("Gameplay", 2, _ => new GameObject("Hunt"));
        var canvas = Canvas.Create("Overlay");
        // The canvas has to outlive the scene change, since the overlay hangs under it and must
        // still be there to finish.
        SceneObject.DontDestroyOnLoad(canvas);
        var template = Loading.CreateTemplate();
        var overlay = SceneObject.Instantiate(template, canvas.transform);
        overlay.LoadNextLevel(2);
        Assert.Equal(ServiceStrings.Get("loading.hint"), overlay.hintText!.text);
        var fills = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            // Sampled before each frame, so the empty bar is caught first. The check stops the
            // reading once the overlay has destroyed itself.
            if (overlay) fills.Add(overlay.loadingSlider!.fillAmount);
            w.Frames(1);
        }
        Assert.Equal("Gameplay", SceneManager.GetActiveScene().name);
        Assert.Equal([0f, 1f / 3f, 2f / 3f, 1f], fills.Distinct(), new Near());
        Assert.False(overlay);
        Assert.True(template.gameObject.isTemplateObject);
    }

    sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// A constant hash, because two floats within the tolerance may hash differently and Equals
        /// would then never be asked.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
