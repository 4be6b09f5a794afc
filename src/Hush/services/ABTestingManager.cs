/*
 * Registers itself on VLMANAGER when it wakes and adds no other behaviour to BaseManager.
 */
using Hush.Engine;

namespace Hush.Services;

[ExecutionOrder(-15)]
public class ABTestingManager : BaseManager
{
    protected override void Awake() => VLMANAGER.abTestingManager = this;
}
