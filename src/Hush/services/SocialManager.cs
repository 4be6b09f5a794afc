/*
 * Registers itself in the services hub on waking, nothing more.
 */
using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-15)]
public class SocialManager : BaseManager
{
    protected override void Awake() => VLMANAGER.socialManager = this;
}
