using System.Runtime.CompilerServices;

// The raw-raylib comparison benchmark draws with our program and GPU meshes directly.
[assembly: InternalsVisibleTo("Velta.Bench")]
