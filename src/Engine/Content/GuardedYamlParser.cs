using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Engine.Content;

/// <summary>
/// A YAML parser that stops at the first alias (an alias can repeat a node without limit once
/// expanded) and at nesting deeper than <see cref="MaxDepth"/> (the node builders recurse), each
/// as a <see cref="YamlException"/> at the offending position.
/// </summary>
public sealed class GuardedYamlParser(IParser inner) : IParser
{
    /// <summary>Far deeper than any file the game reads needs, far below what the stack holds.</summary>
    public const int MaxDepth = 64;

    public const string AliasMessage = "anchors and aliases (&name, *name) are not allowed";

    private int _depth;

    public GuardedYamlParser(TextReader reader) : this(new Parser(reader)) { }

    /// <summary>The end of the last event read, for faults the parser reports without a position.</summary>
    public Mark Last { get; private set; } = Mark.Empty;

    public ParsingEvent? Current => inner.Current;

    public bool MoveNext()
    {
        var more = inner.MoveNext();
        if (inner.Current is not { } c) return more;
        Last = c.End;
        switch (c)
        {
            case AnchorAlias:
                throw new YamlException(c.Start, c.End, AliasMessage);
            case MappingStart or SequenceStart:
                if (++_depth > MaxDepth) throw new YamlException(c.Start, c.End, $"nested more than {MaxDepth} levels deep");
                break;
            case MappingEnd or SequenceEnd:
                _depth--;
                break;
        }
        return more;
    }
}
