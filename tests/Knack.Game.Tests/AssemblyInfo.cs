// Most game tests share class-level state of the game (the live level-4 controller and its cup
// count) and run one at a time, in the assembly's one collection. The long random plays of the
// demonstrations, which never reach level 4, run beside them in collections of their own; the tests
// that measure the process's heap or switch the 2D library's global settings run alone, after the rest
// (AloneCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
