/*
 * Holds the data an Animator plays and moves it to and from JSON. FromJson parses the text and
 * hands out a controller only if Check finds nothing wrong; Animator runs Check again when
 * binding, which also covers controllers built in code. Check resolves every reference by name
 * against sets it gathers first, and reports all problems rather than stopping at the first. Track
 * paths are not looked at here, since they depend on the animator's object.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hush.Engine;

/// <summary>
/// An animator's content: parameters, clips, and states with their transitions. Written as JSON with
/// the field names below (see docs/physics-and-animation.md); one controller can serve many animators.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>
    /// The content lives in public fields, which the serializer skips unless IncludeFields is set.
    /// Enums are written by name and read by name or number.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: true), new Vector3JsonConverter() },
    };

    public string name = string.Empty;
    public AnimatorParameter[] parameters = Array.Empty<AnimatorParameter>();
    public AnimationClip[] clips = Array.Empty<AnimationClip>();
    public AnimatorState[] states = Array.Empty<AnimatorState>();

    /// <summary>The state entered first and after a rebind; the first state when empty.</summary>
    public string defaultState = string.Empty;

    /// <summary>Transitions tried from every state, after the state's own.</summary>
    public AnimatorTransition[] anyStateTransitions = Array.Empty<AnimatorTransition>();

    /// <summary>Reads a controller; null, with the reason in <paramref name="error"/>, when the text is not one.</summary>
    public static AnimatorController? FromJson(string json, out string? error)
    {
        try
        {
            var c = JsonSerializer.Deserialize<AnimatorController>(json, s_json);
            // The JSON text null parses without an exception and yields no object.
            if (c is null)
            {
                error = "empty controller";
                return null;
            }

            var problems = c.Check();
            error = problems.Count == 0 ? null : string.Join("; ", problems);
            // A controller that parses but fails the check is withheld, with all its problems
            // joined in the error.
            return problems.Count == 0 ? c : null;
        }
        catch (JsonException e)
        {
            // Covers malformed text and values of the wrong kind; a null string is not caught here
            // and throws from the serializer.
            error = $"{e.Message}";
            return null;
        }
    }

    /// <summary>
    /// Uses the same options as FromJson, so field names and enum names match on reading. Nothing
    /// is checked before writing.
    /// </summary>
    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>What is wrong with this controller: names that do not resolve, clips without length, and so on.</summary>
    public List<string> Check()
    {
        var problems = new List<string>();
        var clipNames = new HashSet<string>(StringComparer.Ordinal);
        // An explicit null in the JSON replaces the empty array set by the field, so each list is
        // guarded.
        foreach (var clip in clips ?? Array.Empty<AnimationClip>())
        {
            // Add returns false for a name already present, so one test finds both null entries
            // and duplicates. Names are case-sensitive.
            if (clip is null || !clipNames.Add(clip.name))
            {
                problems.Add($"clip {clip?.name} is missing or named twice");
                continue;
            }

            // Written as a negated comparison so that NaN fails as well. Animator divides by this
            // length, so 0 cannot be allowed.
            if (!(clip.length > 0f) || !float.IsFinite(clip.length))
            {
                problems.Add($"clip {clip.name} needs a length above 0");
            }
        }

        var paramNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parameters ?? Array.Empty<AnimatorParameter>())
        {
            if (p is null || !paramNames.Add(p.name))
            {
                problems.Add($"parameter {p?.name} is missing or named twice");
            }
        }

        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in states ?? Array.Empty<AnimatorState>())
        {
            if (s is null || !stateNames.Add(s.name))
            {
                problems.Add($"state {s?.name} is missing or named twice");
            }
            else if (!clipNames.Contains(s.clip))
            {
                problems.Add($"state {s.name} plays unknown clip {s.clip}");
            }
        }

        // An empty name is accepted, as the animator then starts in the first state.
        if (!string.IsNullOrEmpty(defaultState) && !stateNames.Contains(defaultState))
        {
            problems.Add($"default state {defaultState} does not exist");
        }

        void CheckTransitions(string from, AnimatorTransition[]? list)
        {
            foreach (var t in list ?? Array.Empty<AnimatorTransition>())
            {
                if (t is null || !stateNames.Contains(t.to))
                {
                    problems.Add($"transition from {from} goes to unknown state {t?.to}");
                    // With the target unknown, the conditions of this transition are not examined.
                    continue;
                }

                foreach (var c in t.conditions ?? Array.Empty<AnimatorCondition>())
                {
                    if (c is null || !paramNames.Contains(c.parameter))
                    {
                        problems.Add($"transition from {from} to {t.to} tests unknown parameter {c?.parameter}");
                    }
                }

                // Such a transition would be ready on every frame and leave its state on the first
                // one.
                if (!t.hasExitTime && (t.conditions is null || t.conditions.Length == 0))
                {
                    problems.Add($"transition from {from} to {t.to} has neither an exit time nor a condition");
                }
            }
        }

        // Needs a second walk, because a state may lead to one listed after it and all names must
        // be known by then. Null states were reported in the first.
        foreach (var s in states ?? Array.Empty<AnimatorState>())
        {
            if (s is not null)
            {
                CheckTransitions(s.name, s.transitions);
            }
        }

        CheckTransitions("any state", anyStateTransitions);
        return problems;
    }
}
