using System.Security.Cryptography;
using Mono.Cecil;
using Mono.Cecil.Cil;

// Writes a copy of the physics library with two of its build-time settings changed:
//
// - The largest turn a body may make in one step. The library holds it at a quarter turn, so at our
//   fixed step (1/50 s) a wheel could not spin faster than 4500 degrees a second and a driven wheel
//   in the air kept pushing its full torque against a target it could never reach (rearing the car).
//   Cars drive their wheels at up to about 22000 degrees a second (the last car's nitro at level 5);
//   two turns a step (36000 degrees a second) leaves room for all of them and changes nothing for a
//   body turning slower than a quarter turn a step. It is all that lets the wheels spin that fast: the
//   engine's physics bridge takes each fixed step as one library step.
//
//   What it costs is the continuous collision of a body that really turns that fast. The library's
//   time of impact takes a separating axis at the start of the step and looks at the deepest point
//   along it at the end; when that point is clear it reports the pair apart for the whole step, and
//   otherwise it brackets the first touch between the two instants assuming the separation falls
//   only once. A body's angle goes linearly through the step's whole turn in between, so a body
//   turning more than half a turn in a step can swing a corner into the other shape and out again
//   unseen: the pass reports no impact and the corner goes through a thin shape (the ground's edge,
//   a plank), or the root finder settles on a later crossing than the first and the body ends the
//   step inside what it hit, for the position solver to push out. Wheels are circles about their
//   centres, which look the same at every angle, so their sweeps lose nothing; the chassis, crates
//   and zombie parts stay far below half a turn a step (9000 degrees a second) unless a blast
//   throws one, and such a piece may then clip the ground where the quarter turn would have slowed it.
// - The island solver's diagnostic timers. They read the clock twice for every joint in every
//   solver iteration, a tenth of a busy step, and nothing reads what they measure.
// - The vertex arrays of the distance proxies. Every swept pair of every step builds two proxies,
//   each copying its shape's vertices into a new array: nearly all the garbage a busy step makes.
//   The proxies are only used while the pair is measured, so a proxy now fills one of two arrays
//   per vertex count kept for its thread, taken in turn (the two proxies of a pair never share
//   one). The values are the same, so the simulation is too. A proxy is therefore only good until
//   the next-but-one proxy is built on its thread; the game builds none of its own.
// - The scratch edges of chains. A contact with a chain and a ray cast against one copy the edge
//   they need into one edge shape kept for the whole process, so worlds stepping on two threads at
//   once (several games in one process, as the tests run them) overwrite each other's edge between
//   copying and using it. Each thread now keeps an edge of its own, made when it first needs one.
//
// Every change is looked for by what it replaces; if the library no longer has it, this fails the
// build instead of writing a copy that silently lacks the change. Before any of that, the input must
// be the very file these changes were written against (KnownSha256, KnownVersion): a package update
// fails the build, naming both, until someone has read the new version's code against the changes
// above and written its hash and version here. The copy keeps the library's assembly name and
// version, so every reference to it resolves; its informational version ends in PatchSuffix so that
// it reads as ours wherever the version is shown.
//
// Usage: PhysicsPatch <library.dll> <patched.dll>
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: PhysicsPatch <library.dll> <patched.dll>");
    return 2;
}

// The library these changes were written against: the net8.0 assembly of the Aether.Physics2D 2.2.0 package.
const string KnownSha256 = "a35c71a9baca513c0b50bbe29ebced17719de0349115c4c32a88f6f09ae0c121";
const string KnownVersion = "2.2.0.0";
const string PatchSuffix = "grimtrail-patch";

const float QuarterTurn = MathF.PI / 2;
const float TwoTurns = 4 * MathF.PI;

try
{
    var sha256 = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(args[0])));
    var resolver = new DefaultAssemblyResolver();
    resolver.AddSearchDirectory(Path.GetDirectoryName(Path.GetFullPath(args[0]))!);
    using var assembly = AssemblyDefinition.ReadAssembly(args[0], new ReaderParameters { AssemblyResolver = resolver, InMemory = true });
    var module = assembly.MainModule;
    var version = assembly.Name.Version.ToString();
    Require(
        sha256 == KnownSha256 && version == KnownVersion,
        $"{args[0]} is not the physics library this patch was written for: it has SHA-256 {sha256} and assembly version {version}, "
            + $"the patch knows SHA-256 {KnownSha256} and version {KnownVersion}. Check every change in build/PhysicsPatch/Program.cs "
            + "against the new library's code, then write its hash and version there.");
    var informational = MarkAsPatched(assembly, module);

    var settings = Find(module, "nkast.Aether.Physics2D.Settings");
    SetConstant(settings, "MaxRotation", QuarterTurn, TwoTurns);
    SetConstant(settings, "MaxRotationSquared", QuarterTurn * QuarterTurn, TwoTurns * TwoTurns);

    var island = Find(module, "nkast.Aether.Physics2D.Dynamics.Island");
    var squared = 0;
    var plain = 0;
    var timers = 0;
    foreach (var method in island.Methods.Where(m => m.HasBody))
    {
        foreach (var instruction in method.Body.Instructions)
        {
            if (instruction.OpCode == OpCodes.Ldc_R4 && instruction.Operand is float value)
            {
                if (Near(value, QuarterTurn * QuarterTurn))
                {
                    instruction.Operand = TwoTurns * TwoTurns;
                    squared++;
                }
                else if (Near(value, QuarterTurn))
                {
                    instruction.Operand = TwoTurns;
                    plain++;
                }
            }
            else if (instruction.Operand is MethodReference { DeclaringType.FullName: "System.Diagnostics.Stopwatch", Name: "Start" or "Stop", Parameters.Count: 0 })
            {
                // The timer instance is on the stack for the call; dropping it instead leaves the stack as the call would.
                instruction.OpCode = OpCodes.Pop;
                instruction.Operand = null;
                timers++;
            }
        }
    }

    Require(squared == 2 && plain == 2, $"the island's rotation clamp was not found as expected ({squared} squared, {plain} plain limits)");
    Require(timers > 0, "the island's timers were not found");

    var reused = ReuseProxyVertices(module);
    var edges = ScratchPerThread(module, "nkast.Aether.Physics2D.Dynamics.Contacts.Contact", "_edge")
        + ScratchPerThread(module, "nkast.Aether.Physics2D.Collision.Shapes.ChainShape", "_edgeShape");
    Require(edges == 7, $"the chains' scratch edges were not used as expected ({edges} uses)");

    var output = Path.GetFullPath(args[1]);
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    var temporary = output + ".tmp";
    assembly.Write(temporary);
    File.Move(temporary, output, overwrite: true);
    Console.WriteLine($"PhysicsPatch: wrote {output} as {informational} (rotation limit {TwoTurns:0.###} rad a step, {timers} timer calls removed, {reused} proxy arrays reused, {edges} scratch edge uses per thread)");
    return 0;
}
catch (Exception e) when (e is PatchException or IOException or BadImageFormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"PhysicsPatch: error: {e.Message}");
    return 1;
}

// Adds to the proxy a method that hands out its thread's reused arrays, and has its constructor
// take them instead of new ones. Returns how many array allocations were replaced.
static int ReuseProxyVertices(ModuleDefinition module)
{
    const int MostPooled = 8;
    var proxy = Find(module, "nkast.Aether.Physics2D.Collision.DistanceProxy");
    var vector = Find(module, "nkast.Aether.Physics2D.Common.Vector2");
    var constructor = proxy.Methods.SingleOrDefault(m => m.IsConstructor && !m.IsStatic && m.Parameters.Count == 2)
        ?? throw new PatchException("the distance proxy's constructor was not found");

    var threadStatic = ThreadStatic(module);
    var vectors = new ArrayType(vector);
    var pools = new ArrayType(vectors);
    var poolField = new FieldDefinition("reusedVertices", FieldAttributes.Private | FieldAttributes.Static, pools);
    var turnField = new FieldDefinition("reusedTurn", FieldAttributes.Private | FieldAttributes.Static, module.TypeSystem.Int32);
    poolField.CustomAttributes.Add(new CustomAttribute(threadStatic.Constructor));
    turnField.CustomAttributes.Add(new CustomAttribute(threadStatic.Constructor));
    proxy.Fields.Add(poolField);
    proxy.Fields.Add(turnField);

    // static Vector2[] ReusedVertices(int count)
    // {
    //     if ((uint)(count - 1) >= MostPooled) return new Vector2[count];
    //     // Every array is made with the pool, so a thread's first sweep is its only allocation.
    //     var pool = reusedVertices ??= [for each index from 2: new Vector2[index / 2]];
    //     var turn = reusedTurn ^= 1;
    //     return pool[count * 2 + turn];
    // }
    var rent = new MethodDefinition("ReusedVertices", MethodAttributes.Private | MethodAttributes.Static | MethodAttributes.HideBySig, vectors);
    rent.Parameters.Add(new ParameterDefinition("count", ParameterAttributes.None, module.TypeSystem.Int32));
    var body = rent.Body;
    body.InitLocals = true;
    var pool = new VariableDefinition(pools);
    var index = new VariableDefinition(module.TypeSystem.Int32);
    body.Variables.Add(pool);
    body.Variables.Add(index);
    var il = body.GetILProcessor();
    var pooled = il.Create(OpCodes.Ldsfld, poolField);
    var havePool = il.Create(OpCodes.Ldsfld, turnField);
    il.Emit(OpCodes.Ldarg_0);
    il.Emit(OpCodes.Ldc_I4_1);
    il.Emit(OpCodes.Sub);
    il.Emit(OpCodes.Ldc_I4, MostPooled);
    il.Emit(OpCodes.Blt_Un, pooled);
    il.Emit(OpCodes.Ldarg_0);
    il.Emit(OpCodes.Newarr, vector);
    il.Emit(OpCodes.Ret);
    il.Append(pooled);
    il.Emit(OpCodes.Stloc, pool);
    il.Emit(OpCodes.Ldloc, pool);
    il.Emit(OpCodes.Brtrue, havePool);
    il.Emit(OpCodes.Ldc_I4, (MostPooled + 1) * 2);
    il.Emit(OpCodes.Newarr, vectors);
    il.Emit(OpCodes.Stloc, pool);
    var fill = il.Create(OpCodes.Ldloc, pool);
    il.Emit(OpCodes.Ldc_I4_2);
    il.Emit(OpCodes.Stloc, index);
    il.Append(fill);
    il.Emit(OpCodes.Ldloc, index);
    il.Emit(OpCodes.Ldloc, index);
    il.Emit(OpCodes.Ldc_I4_1);
    il.Emit(OpCodes.Shr);
    il.Emit(OpCodes.Newarr, vector);
    il.Emit(OpCodes.Stelem_Ref);
    il.Emit(OpCodes.Ldloc, index);
    il.Emit(OpCodes.Ldc_I4_1);
    il.Emit(OpCodes.Add);
    il.Emit(OpCodes.Stloc, index);
    il.Emit(OpCodes.Ldloc, index);
    il.Emit(OpCodes.Ldc_I4, (MostPooled + 1) * 2);
    il.Emit(OpCodes.Blt, fill);
    il.Emit(OpCodes.Ldloc, pool);
    il.Emit(OpCodes.Stsfld, poolField);
    il.Append(havePool);
    il.Emit(OpCodes.Ldc_I4_1);
    il.Emit(OpCodes.Xor);
    il.Emit(OpCodes.Dup);
    il.Emit(OpCodes.Stsfld, turnField);
    il.Emit(OpCodes.Ldarg_0);
    il.Emit(OpCodes.Ldc_I4_2);
    il.Emit(OpCodes.Mul);
    il.Emit(OpCodes.Add);
    il.Emit(OpCodes.Stloc, index);
    il.Emit(OpCodes.Ldloc, pool);
    il.Emit(OpCodes.Ldloc, index);
    il.Emit(OpCodes.Ldelem_Ref);
    il.Emit(OpCodes.Ret);
    proxy.Methods.Add(rent);

    // Every branch of the constructor fills the whole array it takes, so a reused one holds only this shape's vertices.
    var replaced = 0;
    foreach (var instruction in constructor.Body.Instructions)
    {
        if (instruction.OpCode == OpCodes.Newarr && instruction.Operand is TypeReference { FullName: var name } && name == vector.FullName)
        {
            instruction.OpCode = OpCodes.Call;
            instruction.Operand = rent;
            replaced++;
        }
    }

    Require(replaced == 5, $"the distance proxy's constructor was not as expected ({replaced} vertex arrays)");
    return replaced;
}

// Gives the copy an informational version of its own: the library's, with PatchSuffix as build
// metadata ("2.2.0+grimtrail-patch"). The assembly name, version and file version stay the library's.
static string MarkAsPatched(AssemblyDefinition assembly, ModuleDefinition module)
{
    const string attributeName = "System.Reflection.AssemblyInformationalVersionAttribute";
    var attribute = assembly.CustomAttributes.FirstOrDefault(a => a.AttributeType.FullName == attributeName);
    var current = attribute?.ConstructorArguments.FirstOrDefault().Value as string ?? assembly.Name.Version.ToString(3);
    var marked = current + (current.Contains('+', StringComparison.Ordinal) ? "." : "+") + PatchSuffix;
    if (attribute is not null)
    {
        assembly.CustomAttributes.Remove(attribute);
    }

    var text = module.TypeSystem.String;
    var constructor = new MethodReference(".ctor", module.TypeSystem.Void, module.ImportReference(new TypeReference("System.Reflection", "AssemblyInformationalVersionAttribute", module, module.TypeSystem.CoreLibrary)))
    {
        HasThis = true,
    };
    constructor.Parameters.Add(new ParameterDefinition(text));
    var replacement = attribute is null ? new CustomAttribute(constructor) : new CustomAttribute(attribute.Constructor);
    replacement.ConstructorArguments.Add(new CustomAttributeArgument(text, marked));
    assembly.CustomAttributes.Add(replacement);
    return marked;
}

// Makes a static scratch field of a type one per thread: every read of it becomes a call that makes
// the thread's own the first time (as the type's static constructor made the one for the process).
// Returns how many reads were replaced.
static int ScratchPerThread(ModuleDefinition module, string typeName, string fieldName)
{
    var type = Find(module, typeName);
    var field = type.Fields.SingleOrDefault(f => f.Name == fieldName && f.IsStatic && !f.IsInitOnly)
        ?? throw new PatchException($"the scratch field {typeName}.{fieldName} was not found");
    var made = type.Methods.SingleOrDefault(m => m.IsConstructor && m.IsStatic)?.Body.Instructions
        .SingleOrDefault(i => i.OpCode == OpCodes.Newobj && i.Next is { OpCode.Code: Code.Stsfld, Operand: FieldReference stored } && stored.Name == fieldName)?
        .Operand as MethodReference
        ?? throw new PatchException($"{typeName}.{fieldName} is not made by the type's static constructor");
    field.CustomAttributes.Add(new CustomAttribute(ThreadStatic(module).Constructor));

    // static T ScratchOfThisThread() => field ??= new T();
    var scratch = new MethodDefinition(fieldName.TrimStart('_') + "OfThisThread", MethodAttributes.Private | MethodAttributes.Static | MethodAttributes.HideBySig, field.FieldType);
    var il = scratch.Body.GetILProcessor();
    var done = il.Create(OpCodes.Ret);
    il.Emit(OpCodes.Ldsfld, field);
    il.Emit(OpCodes.Dup);
    il.Emit(OpCodes.Brtrue, done);
    il.Emit(OpCodes.Pop);
    il.Emit(OpCodes.Newobj, made);
    il.Emit(OpCodes.Dup);
    il.Emit(OpCodes.Stsfld, field);
    il.Append(done);

    var replaced = 0;
    foreach (var method in type.Methods.Where(m => m.HasBody && !(m.IsConstructor && m.IsStatic)))
    {
        foreach (var instruction in method.Body.Instructions)
        {
            if (instruction.OpCode == OpCodes.Ldsfld && instruction.Operand is FieldReference read && read.Name == fieldName && read.DeclaringType.FullName == typeName)
            {
                instruction.OpCode = OpCodes.Call;
                instruction.Operand = scratch;
                replaced++;
            }
        }
    }

    type.Methods.Add(scratch);
    return replaced;
}

// The library marks its own per-thread scratch fields; the same attribute marks the new ones.
static CustomAttribute ThreadStatic(ModuleDefinition module) =>
    Find(module, "nkast.Aether.Physics2D.Collision.SeparationFunction").Fields
        .SelectMany(f => f.CustomAttributes)
        .FirstOrDefault(a => a.AttributeType.Name == "ThreadStaticAttribute")
    ?? throw new PatchException("no per-thread field to copy the attribute from");

static TypeDefinition Find(ModuleDefinition module, string name) =>
    module.GetType(name) ?? throw new PatchException($"type {name} not found");

static void SetConstant(TypeDefinition type, string name, float expected, float value)
{
    var field = type.Fields.FirstOrDefault(f => f.Name == name && f.HasConstant)
        ?? throw new PatchException($"constant {type.FullName}.{name} not found");
    Require(field.Constant is float current && Near(current, expected), $"{type.FullName}.{name} is {field.Constant}, expected {expected}");
    field.Constant = value;
}

static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-6f;

static void Require(bool condition, string message)
{
    if (!condition)
    {
        throw new PatchException(message);
    }
}

internal sealed class PatchException(string message) : Exception(message);
