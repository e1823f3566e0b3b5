/*
 * Counts block requests per service name, so that several callers can hold the same service
 * blocked at once. The constructor fills the name table; Block and Resume look the service up
 * there and log an error for an unknown name. Only the first Block and the matching last Resume
 * reach the service itself.
 */
using Orv.Game.Abstractions;
using Orv.ServiceBlocker.Abstractions;
using Orv.SimpleDebugger.Runtime;

namespace Orv.ServiceBlocker.Runtime;

/// <summary>Pauses and resumes the blockable services, each under the short name of its type.</summary>
public class ServiceBlocker : ServiceBase, IServiceBlocker
{
    private readonly Dictionary<string, IBlockable> _blockables = new();
    private readonly Dictionary<string, int> _blockStates = new();

    /// <summary>Registers every blockable; two blockables of the same type name are an error.</summary>
    public ServiceBlocker(IEnumerable<IBlockable> blockables)
    {
        foreach (var blockable in blockables)
        {
            var name = blockable.GetType().Name;
            _blockables.Add(name, blockable);
            Debugger.Log("[ServiceBlocker]: Blockable " + name + " registered");
        }
    }

    public virtual void Block(string serviceName)
    {
        if (!_blockables.TryGetValue(serviceName, out var blockable))
        {
            Debugger.LogError("[ServiceBlocker]: Blockable " + serviceName + " not found");
            return;
        }
        // A missing entry leaves count at 0, which marks the first block.
        _blockStates.TryGetValue(serviceName, out var count);
        if (count == 0)
        {
            blockable.Block();
            Debugger.Log("[ServiceBlocker]: Blocked " + serviceName);
        }
        _blockStates[serviceName] = count + 1;
    }

    public virtual void Resume(string serviceName)
    {
        if (!_blockables.TryGetValue(serviceName, out var blockable))
        {
            Debugger.LogError("[ServiceBlocker]: Blockable " + serviceName + " not found");
            return;
        }
        // A Resume without an earlier Block has no entry and is ignored, so counts never go
        // negative.
        if (!_blockStates.TryGetValue(serviceName, out var count)) return;
        count--;
        // After two Block calls, the first Resume stores 1 and returns; the second reaches 0 and
        // resumes the service.
        if (count > 0)
        {
            _blockStates[serviceName] = count;
            return;
        }
        blockable.Resume();
        _blockStates.Remove(serviceName);
        Debugger.Log("[ServiceBlocker]: Resumed " + serviceName);
    }
}
