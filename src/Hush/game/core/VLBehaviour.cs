/*
 * Gives derived components shared static references to the game's main objects. Each Awake
 * refreshes the hub reference and, while any of the other five is missing, searches the active
 * scene's roots for it. An override of Awake must call the base first if it uses the registry, and
 * an override of OnDestroy must call the base for the quit check to run. The delayed call and the
 * keyboard wait both run on the component that started them.
 */
using Hush.Engine;
using Hush.Level;
using Hush.Services.Hub;

namespace Hush.Core;

/// <summary>
/// Base of the game's components: the scene registry (filled by the first component created),
/// quit-aware destruction, delayed calls, screen scale factors and the on-screen keyboard.
/// </summary>
public abstract class VLBehaviour : Component
{
    public const float REFERENCE_WIDTH = 1248f;
    public const float REFERENCE_HEIGHT = 2688f;

    /// <summary>
    /// Statics outlive a world, so the registry is registered to be emptied with the other static
    /// state.
    /// </summary>
    static VLBehaviour() => World.RegisterStaticReset(ClearRegistry);

    public static Game GAME = null!;
    public static DataManager DATAMANAGER = null!;
    public static ResourcesManager RESOURCESMANAGER = null!;
    public static VLManager VLMANAGER = null!;
    public static Player PLAYER = null!;
    public static Cam CAM = null!;

    public bool isQuitting;

    private OnScreenKeyboard? _keyboard;
    private Action<string>? _keyboardAction;

    public Game game => GAME;

    public DataManager dataManager => DATAMANAGER;

    public ResourcesManager resourcesManager => RESOURCESMANAGER;

    public VLManager vlManager => VLMANAGER;

    public Player player => PLAYER;

    public Cam cam => CAM;

    /// <summary>The registry fill; derived creation steps run this first.</summary>
    protected override void Awake()
    {
        // Taken on every Awake, ahead of the early return, because IsInit does not cover the hub
        // and would not notice one that appeared later.
        VLMANAGER = VLManager.instance;
        if (IsInit())
        {
            return;
        }

        foreach (var root in World.Current.SceneManager.ActiveScene.GetRootGameObjects())
        {
            // Only empty slots are filled, so the first match in root order wins. Inactive objects
            // are searched too, as the player, for one, is switched off during a sun level.
            if (GAME == null)
            {
                GAME = root.GetComponentInChildren<Game>(includeInactive: true)!;
            }

            if (DATAMANAGER == null)
            {
                DATAMANAGER = root.GetComponentInChildren<DataManager>(includeInactive: true)!;
            }

            if (RESOURCESMANAGER == null)
            {
                RESOURCESMANAGER = root.GetComponentInChildren<ResourcesManager>(includeInactive: true)!;
            }

            if (PLAYER == null)
            {
                PLAYER = root.GetComponentInChildren<Player>(includeInactive: true)!;
            }

            if (CAM == null)
            {
                CAM = root.GetComponentInChildren<Cam>(includeInactive: true)!;
            }

            // Stops as soon as all five are found, leaving the remaining roots unsearched.
            if (IsInit())
            {
                return;
            }
        }
    }

    protected override void OnApplicationQuit() => isQuitting = true;

    protected override void OnDestroy()
    {
        // The flag is set by OnApplicationQuit on each component, so at shutdown the clean-up hook
        // is skipped, when the objects it would reach may already be gone.
        if (!isQuitting)
        {
            OnDestroyNotQuitting();
        }
    }

    /// <summary>Clean-up that only makes sense when destroyed during play, not at shutdown.</summary>
    protected virtual void OnDestroyNotQuitting()
    {
    }

    /// <summary>
    /// True only with all five scene references present; the hub is left out, since the game also
    /// plays without it.
    /// </summary>
    public static bool IsInit() => GAME != null && DATAMANAGER != null && RESOURCESMANAGER != null && PLAYER != null && CAM != null;

    /// <summary>Calls <paramref name="lambda"/> once after <paramref name="delay"/> seconds, in a later frame; dropped with this component's object.</summary>
    public void InvokeCallback(float delay, Action lambda, bool unscaleTIme)
    {
        ArgumentNullException.ThrowIfNull(lambda);
        Invoke(lambda, delay, unscaleTIme);
    }

    /// <summary>
    /// The ratio to the reference width: a screen 624 wide gives 0.5, one 1248 wide gives 1.
    /// </summary>
    public float ScreenScaleW() => World.Current.Screen.Width / REFERENCE_WIDTH;

    public float ScreenScaleH() => World.Current.Screen.Height / REFERENCE_HEIGHT;

    public void OpenKeyboard(
        Action<string> action,
        string text,
        KeyboardType keyboardType,
        bool autocorrection,
        bool multiline,
        bool secure,
        bool alert,
        string textPlaceholder,
        int characterLimit)
    {
        _keyboardAction = action;
        _keyboard = OnScreenKeyboard.Open(text, keyboardType, autocorrection, multiline, secure, alert, textPlaceholder, characterLimit);
        // Without a keyboard no wait starts, and the action is never called.
        if (_keyboard is not null)
        {
            StartRoutine(WaitForKeyboard(_keyboard));
        }
    }

    private System.Collections.IEnumerator WaitForKeyboard(OnScreenKeyboard keyboard)
    {
        // Checks once a frame until the keyboard closes, so the action gets only the final text.
        while (keyboard.Active)
        {
            yield return null;
        }

        // Any other way of closing, such as a cancel, drops the text without calling the action.
        if (keyboard.Status == KeyboardStatus.Done)
        {
            _keyboardAction?.Invoke(keyboard.Text);
        }
    }

    private static void ClearRegistry()
    {
        GAME = null!;
        DATAMANAGER = null!;
        RESOURCESMANAGER = null!;
        VLMANAGER = null!;
        PLAYER = null!;
        CAM = null!;
    }
}
