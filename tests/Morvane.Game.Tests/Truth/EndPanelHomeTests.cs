/*
 * Wins a hunt by killing the animal outright, waits for the result panel and presses its home
 * button, which must make the menu the active scene.
 */
using Morvane.Engine;
using Morvane.Tests.KillCam;

namespace Morvane.Tests.Truth;

/// <summary>The end panel after a won hunt offers a way home besides playing on.</summary>
public class EndPanelHomeTests
{
    [Fact]
    public void Home_on_the_result_screen_goes_to_the_menu()
    {
        using var s = KillShotScene.Load(distance: 30f);
        s.T.World.Scenes.Register(GameSceneController.MainMenuScene, 1, _ => new GameObject("Menu"));
        s.Animal.TakeDamage(500f, null, null, InventoryType.None);
        var end = SceneObject.FindObjectsOfType<MissionEnd>(includeInactive: true).Single();
        Assert.True(s.T.RunUntil(() => end.detail != null && end.detail.activeInHierarchy, 15f));

        var home = end.detail!.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "HomeButton");
        Assert.True(home.isActiveAndEnabled && home.interactable);
        home.onClick.Invoke();
        // The scene change is given two frames to complete.
        s.T.Frames(2);
        Assert.Equal(GameSceneController.MainMenuScene, SceneManager.GetActiveScene().name);
    }
}
