using Engine.Content;

namespace Roadforge.Game;

/// <summary>Makes the skills' asset types nameable in content files.</summary>
public static class SkillsContent
{
    public static void Register()
    {
        ContentTypes.Register<SkillDevicesSO>("SkillDevicesSO");
        SkillArt.RegisterForContent();
    }
}
