using Hush.Core;
using Hush.Engine;
using States = Hush.Core.Game.States;

namespace Hush.Tests.Game;

/// <summary>
/// Stands in for the level in soak tests: a second after play starts it ends the level by the
/// next verdict in its list (win, lose, or none: the level runs on), sends the game home a moment
/// after a won level's preview shows (the preview has no button of its own here), and can throw once.
/// </summary>
public sealed class Referee : Component
{
    public List<States?> verdicts = new();
    public float throwAt = -1f;

    private int _next;
    private float _playingFor;
    private float _previewFor;

    protected override void Update()
    {
        if (throwAt >= 0f && Time.GameTime >= throwAt)
        {
            throwAt = -1f;
            throw new InvalidOperationException("the referee slipped");
        }

        var game = VLBehaviour.GAME;
        if (game.state == States.Playing)
        {
            _playingFor += Time.DeltaTime;
            if (_playingFor >= 1f && _playingFor - Time.DeltaTime < 1f && verdicts.Count > 0)
            {
                var verdict = verdicts[_next++ % verdicts.Count];
                if (verdict is { } v)
                {
                    game.state = v;
                }
            }

            return;
        }

        _playingFor = 0f;
        _previewFor = game.menuPreview.GameObject.ActiveSelf ? _previewFor + Time.DeltaTime : 0f;
        if (_previewFor >= 0.5f)
        {
            _previewFor = 0f;
            game.state = States.Home;
        }
    }
}
