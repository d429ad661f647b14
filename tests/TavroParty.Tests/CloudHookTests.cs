/*
 * Checks two parts of cloud syncing: UserController's subscription to the static cloud check
 * callback, and the popup that asks whether to load the server's save.
 */
using TavroParty.Core;
using TavroParty.Engine.Objects;
using TavroParty.Online;
using TavroParty.Tests.Support;

namespace TavroParty.Tests;

public class CloudHookTests
{
    private readonly GameFixture game = new();

    [Fact]
    public void The_store_facade_listens_once_for_the_cloud_check_and_stops_when_destroyed()
    {
        // The callback is static and outlives a test, so a leftover subscriber would spoil the
        // count of one.
        CloudManager.cloudInitAction = null;
        var user = new GameObject("Users").AddComponent<UserController>();

        user.Initialize();
        user.Initialize();
        Assert.Single(CloudManager.cloudInitAction!.GetInvocationList());
        CloudManager.cloudInitAction(true);

        // Once the only handler is removed the delegate becomes null, which shows that nothing
        // still refers to the destroyed object.
        GameObject.DestroyImmediate(user.gameObject);
        Assert.Null(CloudManager.cloudInitAction);
    }

    [Fact]
    public void The_conflict_prompt_starts_hidden_shows_the_cloud_rank_and_answers_once()
    {
        var popup = new GameObject("Popup");
        var root = new GameObject("SyncPopup", popup.transform);
        // syncPopup is set before the component is added, because the popup is hidden as part of
        // adding it.
        var prompt = new DataConflictPopup { syncPopup = root };
        string? shownText = null;
        prompt.onDescriptionChanged = text => shownText = text;
        popup.AddComponent(prompt);
        Assert.False(root.activeSelf);

        var answers = new List<string>();
        prompt.ConfirmSyncPopup(localXp: 10, dbXp: 4135, pullCallback: () => answers.Add("pull"), pushCallback: () => answers.Add("push"));

        Assert.True(root.activeSelf);
        // The rank comes from the server's 4135 XP, not from the local 10.
        Assert.Equal("DO YOU WANT TO LOAD THE GAME FROM THE SERVER: RANK 11", prompt.descriptionText);
        Assert.Equal(prompt.descriptionText, shownText);

        prompt.OnTapPull();
        Assert.Equal(new[] { "pull" }, answers);
        Assert.False(root.activeSelf);

        prompt.OnTapPush();
        Assert.Equal(new[] { "pull", "push" }, answers);
    }
}
