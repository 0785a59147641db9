namespace Roadforge.Game;

/// <summary>Display strings of the parameters that kit bonuses raise.</summary>
public sealed class ParametersSettingsSO
{
    public OrderedDictionary<MainParameterType, ParameterData> MainParameters = new();
    public OrderedDictionary<AdditionalParameterType, ParameterData> AdditionalParameters = new();

    /// <summary>By the additional parameter when it is set, else by the main one; null when neither is listed.</summary>
    public ParameterData? GetData(ItemKitLevelParameter parameter) =>
        parameter.AdditionalParameterType != AdditionalParameterType.None
            ? AdditionalParameters.GetValueOrDefault(parameter.AdditionalParameterType)
            : MainParameters.GetValueOrDefault(parameter.MainParameterType);
}

public sealed class ParameterData
{
    public string Name = "";
    public string ValueType = "";
    public string KitValueType = "";
}
