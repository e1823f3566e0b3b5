using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Orv.Core.Tests")]
