using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Hush.Engine;
using Hush.Services.Hub;
using Hush.Services.Sdk;

namespace Hush.Services.Requests;

/// <summary>
/// The small HTTP client under the analytics: builds the backend's addresses, posts JSON on the
/// thread pool and hands each tracked answer to its callback on the main thread, in the frame
/// step after it arrived. No frame ever waits on the network; at quit, posts still on their way get
/// the world's short bounded wait, so a last answer can still be read (<see cref="World.WaitAtQuit"/>).
/// </summary>
[ExecutionOrder(-15)]
public class RequestManager : BaseManager
{
    public delegate void OnComplete(string? json);

    public const string LOG_PREFIX = "[Backstage - Request]";

    /// <summary>The games API base address followed by "/v"; empty when no backend is set.</summary>
    public static string URL_PROD = string.Empty;

    /// <summary>A development server on this machine.</summary>
    public static string URL_DEV = "http://127.0.0.1:8080/v";

    public static int VERSION = 6;

    public static bool DEV_MODE = false;

    /// <summary>How long a post may take, connection and answer included, before it counts as failed.</summary>
    public static float TimeoutSeconds = DefaultTimeoutSeconds;

    private const float DefaultTimeoutSeconds = 10f;

    /// <summary>A longer answer than this is not read (nothing here needs more than a status).</summary>
    private const int MaxAnswerBytes = 1024 * 1024;

    private static readonly HttpClient s_http = new(new SocketsHttpHandler
    {
        // A redirect could lead to an address the rule refuses; it is not followed.
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    private readonly Dictionary<BackendRequest, Action<BackendRequest>> _requests = new();
    private readonly List<BackendRequest> _finished = new();
    private volatile string? _advertisingIdAnswer;

    static RequestManager() => World.RegisterStaticReset(() =>
    {
        URL_PROD = string.Empty;
        URL_DEV = "http://127.0.0.1:8080/v";
        VERSION = 6;
        DEV_MODE = false;
        TimeoutSeconds = DefaultTimeoutSeconds;
    });

    /// <summary>Tracked requests not yet handed to their callback.</summary>
    public int PendingCount => _requests.Count;

    /// <summary>True when a base address is set, so posting makes sense.</summary>
    public static bool HasBackend => DEV_MODE || URL_PROD.Length > 0;

    protected override void Awake()
    {
        VLMANAGER.requestManager = this;
        URL_PROD = ProductionBase(VLDeployment.BackendBaseUrl ?? VLMANAGER.vlConfig.backendBaseUrl);
        if (!HasBackend)
        {
            Log.Info(LOG_PREFIX + " No games API address is set: play sessions are not sent (start with --backend URL, or set backendBaseUrl, to send them)");
        }
    }

    protected override void Start() => Sdks.AdvertisingId.Request(id => _advertisingIdAnswer = id ?? string.Empty);

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();

        // Posts made before the quit: their answers may still come within the quit's wait.
        foreach (var (request, _) in _requests)
        {
            HoldQuitFor(request);
        }
    }

    protected override void Update()
    {
        TakeAdvertisingId();
        if (_requests.Count > 0)
        {
            CompleteFinished();
        }
    }

    public static string GetUrlEmptyStatic(string path, bool prod) =>
        (DEV_MODE && !prod ? URL_DEV : URL_PROD) + VERSION.ToString(CultureInfo.InvariantCulture) + "/" + path;

    public string GetUrlEmpty(string path) => GetUrlEmptyStatic(path, false);

    /// <summary>Posts <paramref name="data"/>; <paramref name="action"/>, when given, receives the answer's body, or null on failure.</summary>
    public void SendPost(string uri, string data, OnComplete? action)
    {
        var request = Post(uri, data);
        if (action is not null)
        {
            _requests[request] = r => action(r.Status == RequestStatus.Success ? r.Text : null);
        }
    }

    /// <summary>Posts <paramref name="data"/>; <paramref name="onDone"/> receives the finished request with its status.</summary>
    public void SendPostWithStatus(string uri, string data, Action<BackendRequest> onDone)
    {
        var request = Post(uri, data);
        _requests[request] = onDone;
    }

    public e_Platforms GetPlatform() => e_Platforms.Android;

    public e_Platforms GetDevicePlatform() => e_Platforms.Android;

    public string GetDeviceKey() => VLMANAGER.vlConfig.deviceKey;

    public string GetAdvertisingId() => VLMANAGER.dataManager.GetAdvertisingId();

    public string GetDeviceAdvertisingId() => GetAdvertisingId();

    public string? GetGameKey() => VLMANAGER.vlConfig.gameVlId;

    public string GetGameVersion() => Application.Version;

    public void DebugLog(object message)
    {
        if ((VLMANAGER.vlConfig.activeLogs & VLLogCategories.BKRequests) != 0)
        {
            Log.Info(LOG_PREFIX + message);
        }
    }

    /// <summary>"BASE/v" for a base address; empty for none.</summary>
    internal static string ProductionBase(string? baseAddress)
    {
        var trimmed = baseAddress?.Trim().TrimEnd('/');
        return string.IsNullOrEmpty(trimmed) ? string.Empty : trimmed + "/v";
    }

    private BackendRequest Post(string uri, string data)
    {
        var request = new BackendRequest(uri, data);
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var target) || !BackendAddress.IsAllowed(target))
        {
            Log.Error(LOG_PREFIX + "[REFUSED] " + uri + ": " + BackendAddress.Rule);
            request.Complete(RequestStatus.ConnectionError, 0, null, "refused address");
            return request;
        }

        var timeout = TimeSpan.FromSeconds(Math.Clamp(TimeoutSeconds, 0.05f, 300f));
        request.Work = Task.Run(() => SendAsync(request, target, timeout));
        if (GameObject.World.IsQuitting)
        {
            HoldQuitFor(request);
        }

        // The body describes the player's device: for a developer's debug log, not the console.
        if ((VLMANAGER.vlConfig.activeLogs & VLLogCategories.BKRequests) != 0)
        {
            Log.Debug(LOG_PREFIX + "[POST] " + uri + " = " + data);
        }

        return request;
    }

    /// <summary>Runs on the thread pool; never throws, always completes the request.</summary>
    private static async Task SendAsync(BackendRequest request, Uri target, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(request.Data));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var message = new HttpRequestMessage(HttpMethod.Post, target) { Content = content };
            using var response = await s_http.SendAsync(message, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                request.Complete(RequestStatus.Success, code, text, null);
            }
            else
            {
                var retryAfter = response.Headers.RetryAfter?.Delta is { } delta ? (float)delta.TotalSeconds : (float?)null;
                request.Complete(RequestStatus.ProtocolError, code, text, code.ToString(CultureInfo.InvariantCulture) + " " + response.ReasonPhrase, retryAfter);
            }
        }
        catch (OperationCanceledException)
        {
            request.Complete(RequestStatus.ConnectionError, 0, null, "no answer within " + timeout.TotalSeconds.ToString("0.##", CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception e)
        {
            // Refused connections, replies that are not HTTP, oversized answers: all count as no answer.
            request.Complete(RequestStatus.ConnectionError, 0, null, e.GetBaseException().Message);
        }
    }

    /// <summary>Lets the quit wait (briefly) for the request, then hands its answer on as a frame would.</summary>
    private void HoldQuitFor(BackendRequest request)
    {
        if (request.Work is { } work)
        {
            GameObject.World.WaitAtQuit(work, CompleteFinished);
        }
    }

    private void TakeAdvertisingId()
    {
        var id = _advertisingIdAnswer;
        if (id is null)
        {
            return;
        }

        _advertisingIdAnswer = null;
        if (id.Length > 0)
        {
            VLMANAGER.dataManager.SetAdvertisingId(id);
        }
    }

    private void CompleteFinished()
    {
        foreach (var (request, _) in _requests)
        {
            if (request.IsDone)
            {
                _finished.Add(request);
            }
        }

        // Callbacks may post again; they run after the walk, each request once.
        foreach (var request in _finished)
        {
            var callback = _requests[request];
            _requests.Remove(request);
            if (request.Status != RequestStatus.Success)
            {
                DebugLog("[" + request.GetType().Name + "][ERROR] " + request.Uri + " " + request.Error);
            }

            try
            {
                callback(request);
            }
            catch (Exception e)
            {
                Log.Exception(e, LOG_PREFIX + " completion of " + request.Uri);
            }
        }

        _finished.Clear();
    }
}
