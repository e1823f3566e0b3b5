/*
 * Identifies a tutorial step by scenario name, scenario number and step name; the values are
 * stored unchecked and cannot be reassigned after construction.
 */
using Orv.EventBus.Runtime;

namespace Orv.GameEvents.Runtime;

public class TutorStepCompletedEvent : IEvent
{
    public TutorStepCompletedEvent(string tutorScenarioName, int tutorScenarioNumber, string tutorStepName)
    {
        TutorScenarioName = tutorScenarioName;
        TutorScenarioNumber = tutorScenarioNumber;
        TutorStepName = tutorStepName;
    }

    public string TutorScenarioName { get; }
    public int TutorScenarioNumber { get; }
    public string TutorStepName { get; }
}
