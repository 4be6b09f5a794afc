using Hush.Engine;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Services.Social;

/// <summary>Starts the social SDK when the game has an app id for it, and reports app activation.</summary>
[ExecutionOrder(-15)]
public class SocialManager : BaseManager
{
    private bool _isEnable;

    protected override void Awake()
    {
        VLMANAGER.socialManager = this;
        var appId = VLMANAGER.vlConfig.SocialAppId;
        if (string.IsNullOrEmpty(appId))
        {
            VLConfig.LogWarning("[Facebook] not init");
            return;
        }

        _isEnable = true;
        if (Sdks.Social.IsInitialized)
        {
            InitCallback();
        }
        else
        {
            Sdks.Social.Init(appId, InitCallback, OnVisibilityChanged);
        }
    }

    private void InitCallback()
    {
        if (!_isEnable)
        {
            return;
        }

        if (Sdks.Social.IsInitialized)
        {
            Sdks.Social.ActivateApp();
        }
        else
        {
            Log.Info("Failed to Initialize the Facebook SDK");
        }
    }

    // The SDK covers the game with its own screens now and then: the game stands still meanwhile.
    private void OnVisibilityChanged(bool isGameShown)
    {
        if (_isEnable)
        {
            Time.TimeScale = isGameShown ? 1f : 0f;
        }
    }
}
