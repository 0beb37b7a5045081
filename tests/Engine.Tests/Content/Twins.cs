/*
 * Declares two components that share a short name and differ only by namespace.
 */
namespace Engine.Tests.Content.Alpha
{
    public sealed class Twin : Engine.Component { }
}

namespace Engine.Tests.Content.Beta
{
    public sealed class Twin : Engine.Component { }
}
