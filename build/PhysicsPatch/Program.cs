using Mono.Cecil;
using Mono.Cecil.Cil;

// Writes a copy of the physics library with two of its build-time settings changed:
//
// - The largest turn a body may make in one step. The library holds it at a quarter turn, so at our
//   fixed step a wheel could not spin faster than 4500 degrees a second and a driven wheel in the
//   air kept pushing its full torque against a target it could never reach (rearing the car). Cars
//   drive their wheels at up to 16000 degrees a second; two turns a step leaves room for all of them
//   and changes nothing for a body turning slower than a quarter turn a step.
// - The island solver's diagnostic timers. They read the clock twice for every joint in every
//   solver iteration, a tenth of a busy step, and nothing reads what they measure.
//
// Every change is looked for by what it replaces; if the library no longer has it, this fails the
// build instead of writing a copy that silently lacks the change.
//
// Usage: PhysicsPatch <library.dll> <patched.dll>
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: PhysicsPatch <library.dll> <patched.dll>");
    return 2;
}

const float QuarterTurn = MathF.PI / 2;
const float TwoTurns = 4 * MathF.PI;

try
{
    var resolver = new DefaultAssemblyResolver();
    resolver.AddSearchDirectory(Path.GetDirectoryName(Path.GetFullPath(args[0]))!);
    using var assembly = AssemblyDefinition.ReadAssembly(args[0], new ReaderParameters { AssemblyResolver = resolver, InMemory = true });
    var module = assembly.MainModule;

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

    var output = Path.GetFullPath(args[1]);
    Directory.CreateDirectory(Path.GetDirectoryName(output)!);
    var temporary = output + ".tmp";
    assembly.Write(temporary);
    File.Move(temporary, output, overwrite: true);
    Console.WriteLine($"PhysicsPatch: wrote {output} (rotation limit {TwoTurns:0.###} rad a step, {timers} timer calls removed)");
    return 0;
}
catch (Exception e) when (e is PatchException or IOException or BadImageFormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"PhysicsPatch: error: {e.Message}");
    return 1;
}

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
