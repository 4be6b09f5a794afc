/*
 * Checks how building the hub starts the social SDK from the configured app id, and that
 * activation is reported only when the SDK is running. Social stands in for the SDK and records
 * the calls. BuildHub does the starting, so a test sets the flags on Social first and reads the
 * records afterwards.
 */
using Hush.Engine;
using Hush.Services.Hub;

namespace Hush.Tests.Services;

[Collection("World")]
public sealed class SocialManagerTests : HubTest
{
    [Fact]
    public void Without_an_app_id_the_social_sdk_stays_off()
    {
        BuildHub(new VLConfig { SocialAppId = "" });
        Assert.True(LogSink.Contains("[Backstage][CONFIG][Facebook] not init", LogLevel.Warning));
        Assert.Empty(Social.InitAppIds);
        Assert.Equal(0, Social.Activations);
    }

    [Fact]
    public void The_sdk_is_started_with_the_app_id_and_activation_reported()
    {
        BuildHub(new VLConfig { SocialAppId = "555" });
        Assert.Equal(new[] { "555" }, Social.InitAppIds);
        Assert.Equal(1, Social.Activations);

        // The SDK covers the game, then gives it back.
        Social.VisibilityChanged!(false);
        Assert.Equal(0f, Time.TimeScale);
        Social.VisibilityChanged!(true);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_sdk_started_already_only_gets_the_activation()
    {
        // An SDK already running must not be initialised twice, so InitAppIds stays empty.
        Social.IsInitialized = true;
        BuildHub(new VLConfig { SocialAppId = "555" });
        Assert.Empty(Social.InitAppIds);
        Assert.Equal(1, Social.Activations);
    }

    [Fact]
    public void A_failed_start_is_logged_and_reports_nothing()
    {
        Social.InitSucceeds = false;
        BuildHub(new VLConfig { SocialAppId = "555" });
        Assert.True(LogSink.Contains("Failed to Initialize the Facebook SDK"));
        Assert.Equal(0, Social.Activations);
    }

    [Fact]
    public void Analytics_collection_is_switched_on_at_start_and_the_push_slot_is_empty()
    {
        var hub = BuildHub();
        Assert.True(Analytics.CollectionEnabled);
        Assert.Equal(string.Empty, hub.pushNotificationManager.GetStatus());
        // Nothing is asserted after this: the call only has to return without throwing.
        hub.pushNotificationManager.DeleteNotification("daily");
    }
}
