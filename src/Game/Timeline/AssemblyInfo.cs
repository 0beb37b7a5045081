using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("VisualFlow.Tests")]
