using System.Runtime.CompilerServices;

// The raw-raylib comparison benchmark draws with our program and GPU meshes directly; the window tests
// drive the real input capture.
[assembly: InternalsVisibleTo("Velta.Bench")]
[assembly: InternalsVisibleTo("Velta.Window.Tests")]
