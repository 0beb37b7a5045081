namespace Vamdra.Core.Runtime.Pool;

/// <summary>An object that can be reused after <see cref="Reset"/>.</summary>
public interface IPoolable
{
    void Reset();
}
