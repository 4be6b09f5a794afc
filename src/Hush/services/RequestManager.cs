/*
 * Makes itself reachable through VLMANAGER on waking; it declares nothing else.
 */
using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-15)]
public class RequestManager : BaseManager
{
    protected override void Awake() => VLMANAGER.requestManager = this;
}
